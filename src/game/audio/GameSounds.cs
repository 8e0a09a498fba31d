using Fusewick.Platform.Audio;
using Fusewick.Platform.Core;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// The game's sound bank: every <see cref="SoundCue"/> registered with the engine under its own
/// number, with its recipe, its voices and its pitch spread, the music, and the sound of every
/// button. A new sound is a new cue, a recipe and a line here.
/// </summary>
public sealed class GameSounds : IEngineModule
{
    public void Start(Engine engine) => Register(engine.Audio);

    public static void Register(AudioSystem audio)
    {
        Fill(audio.Bank);
        audio.ButtonClick = Id(SoundCue.Click);
    }

    /// <summary>Every cue and the music into a bank.</summary>
    public static void Fill(SoundBank bank)
    {
        foreach (var cue in Enum.GetValues<SoundCue>())
        {
            var (voices, spread) = Playing(cue);
            bank.Register(Id(cue), new SoundDefinition(cue.ToString(), rate => SoundRecipes.Render(cue, rate), voices, spread));
        }
        bank.Music = MusicLoop.Render;
    }

    public static SoundId Id(SoundCue cue) => new((int)cue);

    // How many of each can sound at once, and how far apart in pitch the repeats of one may be.
    private static (int Voices, float Spread) Playing(SoundCue cue) => cue switch
    {
        SoundCue.Footstep => (3, 0.05f),
        SoundCue.Powder => (4, 0.08f),
        SoundCue.Crackle => (4, 0.16f),
        SoundCue.CoinTick => (4, 0f),
        SoundCue.Click => (3, 0f),
        SoundCue.Shot => (2, 0.04f),
        SoundCue.Explosion => (2, 0f),
        SoundCue.Purchase => (2, 0f),
        _ => (1, 0f),
    };
}
