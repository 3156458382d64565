/*
 * Compares the files in src/desktop/Properties with what the program's code yields: the icon byte
 * for byte, the manifest by its version and name. A third test walks the directory inside the
 * drawn icon and checks that each entry leads to a PNG of the stated size. The tests that read the
 * committed files look for the source tree above their own output folder, so they must be run from
 * within it.
 */
using System.Xml.Linq;

namespace Desktop.Tests;

/// <summary>The files the Windows program's resources are built from stay in step with the program.</summary>
public class WindowsResourcesTests
{
    /// <summary>
    /// Climbs from the output folder until a parent holds src/desktop/Desktop.csproj. Above the
    /// root dir becomes null, and the method throws instead of returning a path that leads nowhere.
    /// </summary>
    private static string Properties()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "src", "desktop", "Desktop.csproj"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("no source tree above the tests"), "src", "desktop", "Properties");
    }

    [Fact]
    public void TheCommittedIconIsTheOneTheProgramDraws()
    {
        // The icon is drawn by code; a change to the drawing must be exported again (--export-icon Properties/deckdrift.ico).
        byte[] committed = File.ReadAllBytes(Path.Combine(Properties(), "deckdrift.ico"));
        Assert.True(committed.AsSpan().SequenceEqual(Desktop.Art.AppIcon.Ico()), "src/desktop/Properties/deckdrift.ico differs from the drawn icon: run the program with --export-icon src/desktop/Properties/deckdrift.ico");
    }

    [Fact]
    public void TheIconFileListsEverySizeWithItsImage()
    {
        byte[] ico = Desktop.Art.AppIcon.Ico();
        Assert.Equal(Desktop.Art.AppIcon.IcoSizes.Length, BitConverter.ToUInt16(ico, 4));
        for (int i = 0; i < Desktop.Art.AppIcon.IcoSizes.Length; i++)
        {
            // An icon file has a 6-byte header, with the image count at byte 4, and then 16 bytes
            // for each image, so the third entry starts at 38. The width has a single byte, in
            // which 256 is stored as 0; hence size % 256.
            int entry = 6 + 16 * i, size = Desktop.Art.AppIcon.IcoSizes[i];
            Assert.Equal(size % 256, ico[entry]);
            int length = BitConverter.ToInt32(ico, entry + 8), offset = BitConverter.ToInt32(ico, entry + 12);
            var png = ico.AsSpan(offset, length);
            Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), $"image {i} is not a PNG");
            // The PNG's own header says the size the directory claims.
            Assert.Equal(size, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png[16..]));
        }
    }

    [Fact]
    public void TheManifestCarriesTheProgramsVersion()
    {
        var manifest = XDocument.Load(Path.Combine(Properties(), "app.manifest"));
        XNamespace asm = "urn:schemas-microsoft-com:asm.v1";
        var identity = manifest.Root!.Element(asm + "assemblyIdentity")!;
        // A Windows manifest takes a version of four parts, so .0 is put after the program's own
        // text before the two are compared.
        Assert.Equal($"{AppVersion.Text}.0", identity.Attribute("version")!.Value);
        Assert.Equal("Deckdrift.Game", identity.Attribute("name")!.Value);
    }
}
