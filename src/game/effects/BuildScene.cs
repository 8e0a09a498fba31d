using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Rendering;

namespace HALVERY.HC.Fusewick;

/// <summary>Before its first frame, fills the scene with a grid of copies of an object, each a box's width apart plus a hair.</summary>
public sealed class BuildScene : Behaviour
{
    public const float Gap = 0.03f;

    [Authored] private Transform? template;
    [Authored] private int width = 3;
    [Authored] private int heigth = 3;
    [Authored] private int depth = 3;

    protected override void Start()
    {
        if (width <= 0 || heigth <= 0 || depth <= 0) return;
        if (template is null || template.IsDestroyed)
        {
            LogError($"{Name} has no template to copy;");
            return;
        }
        if (Transform.IsChildOf(template))
        {
            // Every copy would carry this builder and build a grid of its own, without end.
            LogError($"{Name} is part of its own template;");
            return;
        }
        var renderer = template.GetComponent<Renderer>();
        if (renderer is null)
        {
            LogError($"The template {template.Name} has no renderer to measure;");
            return;
        }

        var spacing = renderer.WorldBounds.Size + new Vector3(Gap);
        for (int x = 0; x < width; x++)
            for (int y = 0; y < heigth; y++)
                for (int z = 0; z < depth; z++)
                    Instantiate(template.GameObject, new Vector3(spacing.X * x, spacing.Y * y, spacing.Z * z), Quaternion.Identity);
    }
}
