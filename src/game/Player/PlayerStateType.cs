/*
 * Names the speed states that PlayerStateController can switch to.
 */
namespace Game.Scripts.Gameplay.Character;

public enum PlayerStateType
{
    Default = 0,
    SpeedUp = 1,
    SlowDown = 2,
}
