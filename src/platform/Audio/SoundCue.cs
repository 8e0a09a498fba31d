namespace Fusewick.Platform.Audio;

/// <summary>The sounds the game can ask for; the host decides what each sounds like.</summary>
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
