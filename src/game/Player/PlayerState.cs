namespace Game.Scripts.Gameplay.Character;

// Speed-state members are added by the player movement code in its own file.
public partial class PlayerState
{
}
