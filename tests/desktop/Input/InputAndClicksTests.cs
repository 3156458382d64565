using System.Numerics;

namespace Desktop.Tests;

public class InputAndClicksTests
{
    // Frames separated by spaces; in each, the raw events of the frame (P press, R release) and * when raylib
    // shows the button down. The answer: 1 for a frame where a click raylib missed is reported.
    [Theory]
    [InlineData("PR", "1")]                 // press and release between two frames
    [InlineData("P R", "01")]               // across two reads, and raylib saw neither
    [InlineData("P* * R", "000")]           // held: raylib's own
    [InlineData("P . * R", "0000")]         // raylib's poll saw the press a frame after ours
    [InlineData("P* R* .", "000")]          // the raw release came before raylib's
    [InlineData("PR PR . PR", "1101")]      // quick clicks, each counted
    [InlineData("P* RPR", "01")]            // a held click ends, a short one follows in the same frame
    [InlineData("PR*", "0")]                // raylib holds the button: no second press
    [InlineData("R . PR", "001")]           // a release of a press from before we listened
    public void ClicksRaylibMissedAreFoundOnce(string frames, string expected)
    {
        var missed = new MissedClicks();
        string got = "";
        foreach (var frame in frames.Split(' '))
        {
            var events = frame.Where(c => c is 'P' or 'R').Select(c => c == 'P').ToArray();
            got += missed.Step(events, raylibDown: frame.Contains('*')) ? '1' : '0';
        }
        Assert.Equal(expected, got);
    }

    [Theory]
    // raylib names keys by their place on a US keyboard: A is right of Caps Lock on any layout (marked Q on
    // AZERTY), and Q is where AZERTY marks A; either way the hint's "A/D" is true
    [InlineData(Raylib_cs.KeyboardKey.A, -1f)]
    [InlineData(Raylib_cs.KeyboardKey.Q, -1f)]
    [InlineData(Raylib_cs.KeyboardKey.D, 1f)]
    [InlineData(Raylib_cs.KeyboardKey.Left, -1f)]
    [InlineData(Raylib_cs.KeyboardKey.Right, 1f)]
    [InlineData(Raylib_cs.KeyboardKey.W, 0f)]
    public void TheSteeringKeysSteerOnQwertyAndAzerty(Raylib_cs.KeyboardKey key, float axis)
    {
        Assert.Equal(axis, RaylibInput.KeyAxis(RaylibInput.KeysOf(k => k == key)));
        // Both directions held cancel out, whichever key gives each.
        Assert.Equal(0f, RaylibInput.KeyAxis(RaylibInput.KeysOf(k => k is Raylib_cs.KeyboardKey.Q or Raylib_cs.KeyboardKey.D)));
    }

    [Fact]
    public void LightAndMediumClicksAreShortDecayingTicksThatDiffer()
    {
        var light = HapticClicks.ClickSamples(1900f, 0.022f, 0.35f);
        var medium = HapticClicks.ClickSamples(950f, 0.045f, 0.5f);
        Assert.True(medium.Length > light.Length);
        Assert.True(Peak(medium) > Peak(light));
        // Decaying: the last quarter is much quieter than the first.
        Assert.True(Peak(light[(light.Length * 3 / 4)..]) < Peak(light[..(light.Length / 4)]) / 4);
        Assert.Equal(0, light[0]);
    }

    private static int Peak(short[] samples) => samples.Max(s => Math.Abs((int)s));
}
