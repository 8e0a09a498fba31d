using Fusewick.Platform.Core;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.Routines;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// A hidden flipbook: <see cref="StartShoot"/> shows its textures on the object's shared material,
/// one per frame, then hides the object again. It plays once; the frame index is never rewound.
/// </summary>
public sealed class AnimatedTexture : Behaviour
{
    [Authored] private Texture[] frames = [];

    private int frameIndex;
    private MeshRenderer? rendererMy;

    /// <summary>Index of the next texture to show.</summary>
    public int FrameIndex => frameIndex;

    protected override void Start()
    {
        rendererMy = GetComponent<MeshRenderer>();
        if (rendererMy is null)
        {
            LogError($"{Name} has no mesh renderer to show the flipbook on;");
            return;
        }
        if (rendererMy.SharedMaterial is null) LogWarning($"{Name} has no material to show the textures on;");
        rendererMy.Enabled = false;
    }

    /// <summary>Plays the flipbook once; for animation events, buttons and cut-scene signals.</summary>
    public void StartShoot()
    {
        if (rendererMy is null)
        {
            LogError($"{Name} has no mesh renderer yet;");
            return;
        }
        if (frames.Length == 0)
        {
            LogError($"{Name} has no textures;");
            return;
        }
        rendererMy.Enabled = true;
        StartRoutine(Play(rendererMy));
    }

    private IEnumerator<Wait> Play(MeshRenderer target)
    {
        while (true)
        {
            if (frameIndex + 1 == frames.Length)
            {
                target.Enabled = false;
                yield break;
            }
            // The shared material on purpose: every object wearing it flashes together.
            target.SharedMaterial?.SetTexture(Material.MainTexProperty, frames[frameIndex]);
            frameIndex = (frameIndex + 1) % frames.Length;
            yield return Wait.NextFrame;
        }
    }
}
