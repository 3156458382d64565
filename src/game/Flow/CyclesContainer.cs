using Platform;

namespace Game.Scripts.Core;

/// <summary>The cycle catalogue: consecutive groups of levels share a setup; setups repeat in order.</summary>
public sealed class CyclesContainer : Component
{
    public List<CycleSetup> _cycles = new();

    public CycleSetup? GetCycleSetup(int curLevel)
    {
        int c = _cycles.Count;
        if (c == 0) return null;
        int l = GameManager.Instance?.LevelsInCycle ?? 4;
        if (l < 1) l = 1; // a cycle length below 1 would divide by zero; the content check refuses it
        int cycle = curLevel / l;
        int index = cycle % c;
        if (index < 0) index = 0;
        return _cycles[index];
    }
}
