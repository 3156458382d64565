namespace Game.Scripts.Core;

// The cycle catalogue adds the sky, fog and reward members in its own file.
public sealed partial class CycleSetup
{
}
