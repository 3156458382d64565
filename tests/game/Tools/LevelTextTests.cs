/*
 * Reads the shipped level files, writes them with LevelText and reads them again, to show that
 * writing loses nothing. The theory takes its rows from the folder, so a new level file is covered
 * without a change here.
 */
using Game.Scripts.Core;
using Game.Scripts.Tools;
using Game.Tests.Support;

namespace Game.Tests.Tools;

public class LevelTextTests
{
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(GameWorld.ContentRoot, "Levels"), "*.json").Order()) data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_written_again_reads_back_the_same_and_writes_the_same_text(string name)
    {
        var options = GameWorld.ShippedContent().Store.Options;
        var file = System.Text.Json.JsonSerializer.Deserialize<LevelFile>(File.ReadAllText(Path.Combine(GameWorld.ContentRoot, "Levels", name)), options)!;
        string text = LevelText.Write(file);
        var again = System.Text.Json.JsonSerializer.Deserialize<LevelFile>(text, options)!;
        Assert.Equal(text, LevelText.Write(again));
        // Equal text alone would miss a field the writer leaves out both times; comparing the two
        // objects as JSON catches it.
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(file, options), System.Text.Json.JsonSerializer.Serialize(again, options));
    }
}
