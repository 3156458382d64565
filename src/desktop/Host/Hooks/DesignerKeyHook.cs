using System.Diagnostics;
using Game.Scripts.Core;
using Platform;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The designer's key, in a game pointed at a content folder (<c>--content</c>): F2 opens the level being played in
/// the level editor, a window of its own on the same folder, so each save there plays here at once (hot reload).
/// </summary>
internal sealed class DesignerKeyHook(World world, RaylibInput input, LoadedContent content, string contentDir) : IFrameHook
{
    public const KeyboardKey Key = KeyboardKey.F2;

    public void AfterShown(HostFrame frame)
    {
        if (!input.WasPressed(Key) || PlayedLevel() is not { } level) return;
        try
        {
            var info = Designer.BalanceWorkers.Self(["--content", contentDir, "--edit", level], redirect: false);
            using var editor = Process.Start(info);
            world.Log.Info($"opened {level} in the level editor");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            world.Log.Error($"the level editor did not start: {e.Message}");
        }
    }

    /// <summary>The resource path of the level being played: tutorials first, then the main levels in their cycle.</summary>
    private string? PlayedLevel()
    {
        if (world.Services.Get<GameManager>() is not { } gm) return null;
        int n = gm.LevelNum, tutorials = content.Tutorials.Count;
        if (n < tutorials) return content.Tutorials[n].ResourcePath;
        return content.Levels.Count == 0 ? null : content.Levels[(n - tutorials) % content.Levels.Count].ResourcePath;
    }
}
