using Game.Scripts.Core;
using Game.Scripts.Tools;

namespace Desktop.Designer;

/// <summary>What a balance run plays: the first levels of the catalogue, each on every seed, in one fixed order, by one bot profile.</summary>
internal sealed record BalanceJobs(int Levels, ulong FirstSeed, int Seeds)
{
    public BotProfile Bot { get; init; } = BalanceTrial.DefaultProfile;

    public const int DefaultSeeds = 100;

    public int Count => Levels * Seeds;

    public static BalanceJobs For(Options options, LoadedContent content)
    {
        int catalogue = content.Tutorials.Count + content.Levels.Count;
        return new BalanceJobs(Math.Min(options.Levels ?? catalogue, catalogue), options.Seed ?? 1, options.Seeds ?? DefaultSeeds) { Bot = options.BalanceBots[0] };
    }

    public (int Level, ulong Seed) this[int job] => (job / Seeds, FirstSeed + (ulong)(job % Seeds));

    public TrialResult Play(LoadedContent content, (int Level, ulong Seed) job, Platform.Physics.SimulationPool? simulations = null) =>
        BalanceTrial.Play(content, job.Level, job.Seed, Bot, simulations);
}
