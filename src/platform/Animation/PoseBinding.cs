using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Rendering;

namespace Fusewick.Platform.Animation;

/// <summary>
/// The objects a controller's clips drive below one animator, found once by path, and the pose
/// they had when bound. A pose is one float per channel (14 per object); a channel that the
/// playing clip does not animate takes its rest value, so switching states never leaves a limb
/// where the previous clip put it.
/// </summary>
internal sealed class PoseBinding
{
    public const int ChannelsPerTarget = 14;
    private const int Position = 0, Rotation = 3, Scale = 6, Active = 9, ColorStart = 10;

    private readonly struct Target
    {
        public Target(Transform transform, Renderer? renderer)
        {
            Transform = transform;
            Renderer = renderer;
        }

        public readonly Transform Transform;
        public readonly Renderer? Renderer;
    }

    private readonly Target[] _targets;
    private readonly bool[] _bound;
    private readonly int[] _boundChannels;
    // For each clip of the controller, the curve that drives each channel, or -1.
    private readonly int[][] _curveOfChannel;
    private readonly AnimationClip[] _clips;

    public PoseBinding(Transform root, ControllerGraph graph, Log log)
    {
        _clips = graph.Clips;
        var targets = new List<Target>();
        var paths = new List<string>();
        var missing = new HashSet<string>(StringComparer.Ordinal);
        var bound = new List<bool>();
        _curveOfChannel = new int[_clips.Length][];
        var perClip = new List<(int Channel, int Curve)>[_clips.Length];

        for (int c = 0; c < _clips.Length; c++)
        {
            perClip[c] = new();
            var curves = _clips[c].Curves;
            for (int k = 0; k < curves.Count; k++)
            {
                var curve = curves[k];
                int target = paths.IndexOf(curve.Path);
                if (target < 0)
                {
                    var transform = curve.Path.Length == 0 ? root : root.Find(curve.Path);
                    if (transform is null)
                    {
                        if (missing.Add(curve.Path))
                            log.Warning($"[Animator] {root.Name}: clip '{_clips[c].Name}' drives '{curve.Path}', which is not below it.");
                        continue;
                    }
                    target = targets.Count;
                    targets.Add(new Target(transform, transform.GameObject.GetComponent<Renderer>()));
                    paths.Add(curve.Path);
                    for (int i = 0; i < ChannelsPerTarget; i++) bound.Add(false);
                }
                if (curve.Property >= ClipProperty.ColorR && targets[target].Renderer is null)
                {
                    if (missing.Add(curve.Path + "#color"))
                        log.Warning($"[Animator] {root.Name}: clip '{_clips[c].Name}' colours '{curve.Path}', which has no renderer.");
                    continue;
                }
                int channel = target * ChannelsPerTarget + (int)curve.Property;
                bound[channel] = true;
                perClip[c].Add((channel, k));
            }
        }

        _targets = targets.ToArray();
        _bound = bound.ToArray();
        var boundChannels = new List<int>();
        for (int i = 0; i < _bound.Length; i++) if (_bound[i]) boundChannels.Add(i);
        _boundChannels = boundChannels.ToArray();
        for (int c = 0; c < _clips.Length; c++)
        {
            var map = new int[_bound.Length];
            Array.Fill(map, -1);
            foreach (var (channel, curve) in perClip[c]) map[channel] = curve;
            _curveOfChannel[c] = map;
        }
        Rest = new float[_bound.Length];
        CaptureRest();
    }

    public int ChannelCount => _bound.Length;

    /// <summary>The pose the objects had when bound.</summary>
    public float[] Rest { get; }

    public void CaptureRest()
    {
        for (int t = 0; t < _targets.Length; t++)
        {
            var target = _targets[t];
            int b = t * ChannelsPerTarget;
            var transform = target.Transform;
            Write3(Rest, b + Position, transform.LocalPosition);
            var euler = transform.LocalEulerAngles;
            // Near zero rather than near 360, so a blend with a clip swinging about zero stays short.
            Write3(Rest, b + Rotation, new Vector3(Signed(euler.X), Signed(euler.Y), Signed(euler.Z)));
            Write3(Rest, b + Scale, transform.LocalScale);
            Rest[b + Active] = transform.GameObject.ActiveSelf ? 1f : 0f;
            var color = target.Renderer?.DrawMaterial.Color ?? Color.White;
            Rest[b + ColorStart] = color.R;
            Rest[b + ColorStart + 1] = color.G;
            Rest[b + ColorStart + 2] = color.B;
            Rest[b + ColorStart + 3] = color.A;
        }
    }

    /// <summary>Sets every bound channel of the pose to its rest value.</summary>
    public void ResetToRest(float[] pose) => Array.Copy(Rest, pose, Rest.Length);

    /// <summary>Zeroes the bound channels, ready for weighted clips to be added; the others take their rest values.</summary>
    public void Clear(float[] pose)
    {
        Array.Copy(Rest, pose, Rest.Length);
        for (int i = 0; i < _boundChannels.Length; i++) pose[_boundChannels[i]] = 0f;
    }

    /// <summary>Adds weight times the clip's value at time (or the rest value where the clip has no curve) to each bound channel.</summary>
    public void Accumulate(int clip, float time, float weight, float[] pose)
    {
        var map = _curveOfChannel[clip];
        var curves = _clips[clip].Curves;
        for (int i = 0; i < _boundChannels.Length; i++)
        {
            int channel = _boundChannels[i];
            int curve = map[channel];
            float value = curve >= 0 ? curves[curve].Curve.Evaluate(time) : Rest[channel];
            pose[channel] += weight * value;
        }
    }

    /// <summary>pose = pose + (other - pose) * t on every bound channel.</summary>
    public void Mix(float[] pose, float[] other, float t)
    {
        for (int i = 0; i < _boundChannels.Length; i++)
        {
            int channel = _boundChannels[i];
            pose[channel] += (other[channel] - pose[channel]) * t;
        }
    }

    public void Apply(float[] pose)
    {
        for (int t = 0; t < _targets.Length; t++)
        {
            var target = _targets[t];
            var transform = target.Transform;
            if (transform.IsDestroyed) continue;
            int b = t * ChannelsPerTarget;
            if (AnyBound(b + Position, 3)) transform.LocalPosition = Read3(pose, b + Position);
            if (AnyBound(b + Rotation, 3)) transform.LocalRotation = EulerAngles.ToQuaternion(Read3(pose, b + Rotation));
            if (AnyBound(b + Scale, 3)) transform.LocalScale = Read3(pose, b + Scale);
            if (_bound[b + Active]) transform.GameObject.SetActive(pose[b + Active] >= 0.5f);
            if (target.Renderer is { } renderer && AnyBound(b + ColorStart, 4))
                renderer.Material.Color = new Color(pose[b + ColorStart], pose[b + ColorStart + 1], pose[b + ColorStart + 2], pose[b + ColorStart + 3]);
        }
    }

    private bool AnyBound(int start, int count)
    {
        for (int i = start; i < start + count; i++) if (_bound[i]) return true;
        return false;
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private static void Write3(float[] a, int at, Vector3 v)
    {
        a[at] = v.X;
        a[at + 1] = v.Y;
        a[at + 2] = v.Z;
    }

    private static Vector3 Read3(float[] a, int at) => new(a[at], a[at + 1], a[at + 2]);
}
