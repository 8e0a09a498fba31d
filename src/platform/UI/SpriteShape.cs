namespace Fusewick.Platform.UI;

/// <summary>
/// Pictures drawn by code, so screens need no downloaded art. The plain shapes are white, to be
/// tinted by the image colour; the icons carry their own colours.
/// </summary>
public enum SpriteShape
{
    None,
    // White, for tinting.
    Circle,
    RoundedBox,
    Ring,
    Star,
    Heart,
    Check,
    Cross,
    Plus,
    Play,
    Lock,
    // Coloured icons.
    Coin,
    Gem,
    Chest,
    TopHat,
    Cap,
    Crown,
    PartyHat,
    Beanie,
    CowboyHat,
}
