using Platform;

namespace Game.Scripts.Gameplay.Character;

/// <summary>Templates spawned on hits while a state is current.</summary>
public readonly record struct Particles(Template? HitCorrect, Template? HitWrong);
