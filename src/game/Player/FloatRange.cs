
/*
 * Pairs two bounds without checking their order; Player clamps steering to them.
 */
namespace Game.Scripts.Gameplay.Character;

public readonly record struct FloatRange(float From, float To);
