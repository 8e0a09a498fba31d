namespace HALVERY.HC.Fusewick;

/// <summary>The game's sounds, by the ids it registers them under (<see cref="GameSounds"/>).</summary>
public enum SoundCue
{
    Footstep,
    Powder,
    Shot,
    Crackle,
    Explosion,
    CoinTick,
    Click,
    Purchase,
    WinSting,
}
