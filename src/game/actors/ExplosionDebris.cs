using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Particles;
using Fusewick.Platform.Rendering;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// The level's buildings coming apart: when the explosion is switched on, every destructible
/// object (already hidden by then) bursts into tumbling chunks of its own colour, with a fireball
/// and smoke where it stood, a moment later the further it is from the blast (the explosive itself
/// goes up in the main blast). The chunks bounce
/// on the ground, settle and sink away. They are made once and only moved afterwards.
/// </summary>
public sealed class ExplosionDebris : Behaviour
{
    [Authored] private DestructablesContainer? _destructables;
    /// <summary>World-space system moved to each destructible to let out its fireball.</summary>
    [Authored] private ParticleSystem? _burst;
    [Authored] private int _burstCount = 40;
    /// <summary>World-space system moved to each destructible to let out its smoke.</summary>
    [Authored] private ParticleSystem? _smoke;
    [Authored] private int _smokeCount = 12;
    [Authored] private int _chunkCount = 72;
    /// <summary>Chunk colours when there is nothing to take them from.</summary>
    [Authored] private Color[] _colors = [new(0.45f, 0.38f, 0.32f, 1f), new(0.6f, 0.5f, 0.4f, 1f)];
    [Authored] private float _minSpeed = 5f;
    [Authored] private float _maxSpeed = 13f;
    /// <summary>Pull on the chunks in m/s²; a little more than the world's reads better from far away.</summary>
    [Authored] private float _gravity = 15f;
    /// <summary>World height of the ground the chunks land on.</summary>
    [Authored] private float _groundHeight;
    /// <summary>Seconds a chunk stays before it sinks away.</summary>
    [Authored] private float _lifetime = 4f;
    /// <summary>How fast the blast travels to the further buildings, m/s.</summary>
    [Authored] private float _rippleSpeed = 40f;

    private static readonly Color Charred = new(0.17f, 0.15f, 0.14f, 1f);
    private const float SinkTime = 1f;

    private Chunk[] _chunks = [];
    private readonly List<Source> _sources = new(16);
    private float _time;

    private struct Chunk
    {
        public Transform Transform;
        public Material Material;
        public Vector3 Velocity;
        public Vector3 Axis;
        public float Spin;
        public float Size;
        public float Age;
        public bool Flying;
        public bool Alive;
    }

    private struct Source
    {
        public Vector3 Center;
        public Vector3 Size;
        public Color Color;
        public float Delay;
        public int Chunks;
        public bool Fired;
    }

    /// <summary>Chunks out now (flying, resting or sinking).</summary>
    public int LiveChunks
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _chunks.Length; i++) if (_chunks[i].Alive) n++;
            return n;
        }
    }

    /// <summary>Places the blast reached (their fireball let out and chunks thrown).</summary>
    public int FiredSources
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _sources.Count; i++) if (_sources[i].Fired) n++;
            return n;
        }
    }

    protected override void Awake()
    {
        int count = Math.Max(0, _chunkCount);
        _chunks = new Chunk[count];
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject($"Chunk {i}");
            go.Transform.SetParent(Transform, worldPositionStays: false);
            go.AddComponent<MeshHolder>().Shape = PrimitiveShape.Cube;
            var renderer = go.AddComponent<MeshRenderer>();
            // The own material now, so colouring a chunk at the blast copies nothing.
            var material = renderer.Material;
            go.SetActive(false);
            _chunks[i] = new Chunk { Transform = go.Transform, Material = material };
        }
    }

    protected override void OnEnable()
    {
        _time = 0f;
        for (int i = 0; i < _chunks.Length; i++)
        {
            _chunks[i].Alive = false;
            _chunks[i].Transform.GameObject.SetActive(false);
        }
        PlanSources();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _time += dt;
        int next = 0;
        for (int i = 0; i < _sources.Count; i++)
        {
            var source = _sources[i];
            if (!source.Fired && _time >= source.Delay)
            {
                Fire(ref source, ref next);
                _sources[i] = source;
            }
            else next += source.Chunks;
        }
        for (int i = 0; i < _chunks.Length; i++)
            if (_chunks[i].Alive) StepChunk(ref _chunks[i], dt);
    }

    private void PlanSources()
    {
        _sources.Clear();
        var origin = Transform.Position;
        var objects = _destructables?.Objects;
        float total = 0f;
        if (objects is not null)
        {
            for (int i = 0; i < objects.Length; i++)
            {
                var target = objects[i];
                // The explosive itself goes up in the main blast.
                if (target is null || target.IsDestroyed || target.CompareTag(FireWalker.ExplodeTriggerTag)) continue;
                var renderer = target.GetComponentInChildren<Renderer>(includeInactive: true);
                Vector3 center, size;
                var color = _colors.Length > 0 ? _colors[i % _colors.Length] : Color.Gray;
                if (renderer is not null)
                {
                    var bounds = renderer.WorldBounds;
                    center = bounds.Center;
                    size = bounds.Size;
                    color = renderer.DrawMaterial.Color;
                }
                else
                {
                    center = target.Transform.Position;
                    size = Vector3.One;
                }
                float distance = Vector3.Distance(new Vector3(center.X, origin.Y, center.Z), origin);
                _sources.Add(new Source
                {
                    Center = center, Size = size, Color = color,
                    Delay = _rippleSpeed > 0f ? distance / _rippleSpeed : 0f,
                });
                total += Weight(size);
            }
        }
        if (_sources.Count == 0)
        {
            // Nothing listed to break: the blast throws up earth of its own.
            _sources.Add(new Source { Center = origin, Size = new Vector3(2f, 1f, 2f), Color = _colors.Length > 0 ? _colors[0] : Color.Gray });
            total = Weight(_sources[0].Size);
        }
        // Share the chunks out by size, at least a few each while they last.
        int left = _chunks.Length;
        for (int i = 0; i < _sources.Count && left > 0; i++)
        {
            var source = _sources[i];
            int share = Math.Max(3, (int)MathF.Round(_chunks.Length * Weight(source.Size) / MathF.Max(total, 1e-4f)));
            source.Chunks = Math.Min(share, left);
            left -= source.Chunks;
            _sources[i] = source;
        }
    }

    private static float Weight(Vector3 size) => MathF.Max(0.1f, MathF.Cbrt(MathF.Max(1e-3f, size.X * size.Y * size.Z)));

    private void Fire(ref Source source, ref int next)
    {
        source.Fired = true;
        if (_burst is not null)
        {
            _burst.Transform.Position = source.Center;
            _burst.Emit(_burstCount);
        }
        if (_smoke is not null)
        {
            _smoke.Transform.Position = source.Center;
            _smoke.Emit(_smokeCount);
        }
        var origin = Transform.Position;
        var away = new Vector3(source.Center.X - origin.X, 0f, source.Center.Z - origin.Z);
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.Zero;
        float mean = (source.Size.X + source.Size.Y + source.Size.Z) / 3f;
        for (int k = 0; k < source.Chunks && next < _chunks.Length; k++, next++)
        {
            ref var chunk = ref _chunks[next];
            var local = new Vector3(Random.Range(-0.5f, 0.5f), Random.Range(-0.2f, 0.5f), Random.Range(-0.5f, 0.5f));
            var position = source.Center + local * source.Size;
            var outwards = local.LengthSquared() > 1e-4f ? Vector3.Normalize(local) : Vector3.UnitY;
            var direction = Vector3.Normalize(outwards + away * 0.6f + Vector3.UnitY * Random.Range(0.9f, 1.7f));
            chunk.Size = Math.Clamp(mean * Random.Range(0.1f, 0.26f), 0.12f, 0.9f);
            // Big chunks fly slower than small ones.
            chunk.Velocity = direction * Random.Range(_minSpeed, _maxSpeed) * Math.Clamp(0.45f / chunk.Size, 0.55f, 1.2f);
            chunk.Axis = Random.OnUnitSphere();
            chunk.Spin = Random.Range(4f, 14f);
            chunk.Age = 0f;
            chunk.Flying = true;
            chunk.Alive = true;
            var color = Random.Value < 0.25f ? Charred : source.Color * Random.Range(0.55f, 1f);
            chunk.Material.Color = color.WithAlpha(1f);
            var t = chunk.Transform;
            t.Position = position;
            t.Rotation = Quaternion.CreateFromAxisAngle(chunk.Axis, Random.Range(0f, MathF.Tau));
            t.LocalScale = new Vector3(chunk.Size, chunk.Size * Random.Range(0.5f, 1f), chunk.Size * Random.Range(0.6f, 1.2f));
            t.GameObject.SetActive(true);
        }
    }

    private void StepChunk(ref Chunk chunk, float dt)
    {
        chunk.Age += dt;
        var t = chunk.Transform;
        if (chunk.Flying)
        {
            chunk.Velocity.Y -= _gravity * dt;
            var position = t.Position + chunk.Velocity * dt;
            float floor = _groundHeight + chunk.Size * 0.35f;
            if (position.Y < floor)
            {
                position.Y = floor;
                if (chunk.Velocity.Y < 0f)
                {
                    // A dull bounce: most of the fall and a good share of the slide are lost.
                    chunk.Velocity = new Vector3(chunk.Velocity.X * 0.5f, -chunk.Velocity.Y * 0.3f, chunk.Velocity.Z * 0.5f);
                    chunk.Spin *= 0.5f;
                    if (chunk.Velocity.LengthSquared() < 1f) chunk.Flying = false;
                }
            }
            t.Position = position;
            if (chunk.Spin > 0f) t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(chunk.Axis, chunk.Spin * dt) * t.Rotation);
        }
        float sinking = chunk.Age - _lifetime;
        if (sinking <= 0f) return;
        if (sinking >= SinkTime)
        {
            chunk.Alive = false;
            t.GameObject.SetActive(false);
            return;
        }
        // Down into the ground, out of sight, rather than popping away.
        t.Position -= new Vector3(0f, chunk.Size * dt / SinkTime, 0f);
    }
}
