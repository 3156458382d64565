/*
 * Checks that animation controllers and clips can be read from JSON, written back and refused with
 * a useful message. The first test feeds a JSON controller to an AnimFixture and ticks its world
 * at 60 frames per second, so the data is judged by how it plays. The second compares written text
 * before and after a round trip, and the theory covers malformed or inconsistent input.
 */
using System.Numerics;
using Platform.Animation;

namespace Platform.Tests.Animation;

public class AnimationDataTests
{
    /// <summary>
    /// The first transition has no "from" and is still taken out of Idle. Idle itself has no clip,
    /// and the Lose event carries an int that must reach the receiver's Hit method.
    /// </summary>
    private const string HandJson = """
    {
      "name": "Hand",
      "parameters": [ { "name": "throw", "type": "Trigger" }, { "name": "lose", "type": "Bool" } ],
      "defaultState": "Idle",
      "states": [
        { "name": "Idle" },
        { "name": "Throw", "clip": "Throw" },
        { "name": "Lose", "clip": "Lose" }
      ],
      "transitions": [
        { "to": "Throw", "conditions": [ { "parameter": "throw", "mode": "If" } ], "canTransitionToSelf": true },
        { "from": "Throw", "to": "Idle", "exitTime": 1 },
        { "from": "*", "to": "Lose", "conditions": [ { "parameter": "lose", "mode": "If" } ] }
      ],
      "clips": [
        { "name": "Throw", "length": 0.5,
          "curves": [ { "path": "Card", "property": "LocalPosition",
                        "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 0.5, "value": [0, 0, 4], "ease": "Linear" } ] } ],
          "events": [ { "time": 0.25, "method": "OnThrowCard" } ] },
        { "name": "Lose", "length": 1, "events": [ { "time": 0.5, "method": "Hit", "int": 7 } ] }
      ]
    }
    """;

    [Fact]
    public void Controller_authored_as_json_drives_states_curves_and_events()
    {
        var f = new AnimFixture(AnimationData.ReadController(HandJson, "hand.json"));
        var card = f.World.CreateObject("Card", f.Root.Transform);
        f.Animator.SetTrigger("throw");
        // The throw begins in the first of these frames, so 15 frames play 0.25 s: exactly the
        // event's time and half of the curve from 0 to 4, hence Z is 2.
        f.Frames(15);
        Assert.Equal(new long[] { 15 }, f.Events.FramesOf("OnThrowCard"));
        Assert.Equal(2f, card.Transform.LocalPosition.Z, 3);
        // Frame 35 is past the 30 frames of the 0.5 s clip, so the exit time of 1 has led back to
        // Idle.
        f.Frames(20);
        Assert.Equal("Idle", f.Animator.CurrentStateName);
        f.Animator.SetBool("lose", true);
        // Forty frames are about 0.67 s, enough to pass the event at 0.5 s.
        f.Frames(40);
        Assert.Equal("Hit7", f.Events.Names[^1]);
    }

    [Fact]
    public void Written_json_reads_back_to_the_same_content()
    {
        var original = AnimFixture.Hand();
        var again = AnimationData.ReadController(AnimationData.ToJson(original), "round-trip");
        // The objects are compared through their JSON, so no equality on the controller type is
        // needed.
        Assert.Equal(AnimationData.ToJson(original), AnimationData.ToJson(again));

        // The clip mixes an eased curve, an on/off track and events with string, int and float
        // arguments, two of them at the same time, so that order and argument types are put to the
        // test too.
        var clip = new AnimationClip("C", 2f, loop: true)
            .Curve("a/b", AnimatedProperty.LocalScale, Keyframe.At(0f, Vector3.One, KeyEase.EaseOut), Keyframe.At(1f, Vector3.Zero))
            .Active("a", (0f, true), (1f, false))
            .Event(0.5f, "Say", "x").Event(0.5f, "Hit", 2).Event(1f, "A", 0.5f);
        var back = AnimationData.ReadClip(AnimationData.ToJson(clip), "clip.json");
        Assert.Equal(AnimationData.ToJson(clip), AnimationData.ToJson(back));
        // The ease set on a key shapes the stretch that follows it. Comparing text alone would not
        // show that the ease still works, so the curve is evaluated: 1 minus 0.75 leaves 0.25.
        Assert.Equal(0.25f, back.Curves[0].Evaluate(0.5f).X, 4); // ease-out (three quarters of the drop at half time) survives the trip
    }

    /// <summary>
    /// The messages are expected to lead to the spot: by state and clip name, by curve, key or
    /// event index, or by JSON path. The last case is cut off in mid-array, and there only the file
    /// name is required.
    /// </summary>
    public static TheoryData<string, string> BadJson => new()
    {
        { """{ "name": "c", "states": [ { "name": "S", "clip": "Nope" } ] }""", "state 'S' names clip 'Nope'" },
        { """{ "name": "c", "states": [ { "name": "S", "clip": "K" } ], "clips": [ { "name": "K", "curves": [ { "path": "x", "property": "LocalScale", "keys": [ { "time": 0, "value": [1, 1] } ] } ] } ] }""", "curve 0 (LocalScale of 'x'): key 0 has 2 value(s)" },
        { """{ "name": "c", "states": [ { "name": "S", "clip": "K" } ], "clips": [ { "name": "K", "curves": [ { "property": "Alpha", "keys": [ { "time": -1, "value": [1] } ] } ] } ] }""", "key 0 has time -1" },
        { """{ "name": "c", "states": [ { "name": "S", "clip": "K" } ], "clips": [ { "name": "K", "events": [ { "time": 0, "method": "M", "int": 1, "string": "s" } ] } ] }""", "event 0 ('M') gives 2 arguments" },
        { """{ "name": "c", "states": [ { "name": "S" } ], "transitions": [ { "to": "S", "conditions": [ { "parameter": "p", "mode": "If" } ] } ] }""", "unknown parameter 'p'" },
        { """{ "name": "c", "states": [ { "name": "S" } ], "parameters": [ { "name": "p", "type": "Colour" } ] }""", "$.parameters[0].type" },
        { """{ "name": "c", "states": [ """, "hand.json" },
    };

    [Theory]
    [MemberData(nameof(BadJson))]
    public void Bad_json_says_which_file_and_what_is_wrong(string json, string message)
    {
        // Assert.Throws accepts this exact type only, so a raw JSON parser exception that escaped
        // the reader would fail the case.
        var ex = Assert.Throws<InvalidDataException>(() => AnimationData.ReadController(json, "hand.json"));
        Assert.StartsWith("hand.json: ", ex.Message);
        Assert.Contains(message, ex.Message);
    }
}
