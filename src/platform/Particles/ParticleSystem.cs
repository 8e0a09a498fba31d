using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Particles;

/// <summary>
/// Lets out particles over time and in bursts, moves them under gravity and drag, and fades
/// their colour and size over their life. Every particle lives in an array made once at the
/// cap, so a running system allocates nothing. Stopping ends the emission; particles already
/// out live out their lifetime. The desktop host draws the live particles as camera-facing quads.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public const float StandardGravity = 9.81f;
    private const int HardCap = 100_000;

    /// <summary>Length of one emission cycle in seconds.</summary>
    [Authored("duration")] private float _duration = 5f;
    [Authored("looping")] private bool _looping = true;
    [Authored("playOnAwake")] private bool _playOnAwake = true;
    [Authored("maxParticles")] private int _maxParticles = 1000;
    [Authored("startLifetime")] private FloatRange _startLifetime = new(5f);
    [Authored("startSpeed")] private FloatRange _startSpeed = new(5f);
    [Authored("startSize")] private FloatRange _startSize = new(1f);
    [Authored("startColor")] private ColorRange _startColor = new(Color.White);
    /// <summary>Multiple of standard gravity pulling particles down the world's -Y.</summary>
    [Authored("gravity")] private float _gravity;
    /// <summary>Fraction of velocity lost per second.</summary>
    [Authored("drag")] private float _drag;
    [Authored("space")] private SimulationSpace _space = SimulationSpace.Local;
    /// <summary>Particles per second while emitting.</summary>
    [Authored("rateOverTime")] private float _rateOverTime = 10f;
    [Authored("bursts")] private List<ParticleBurst> _bursts = new();
    [Authored("shape")] private EmitterShape _shape = EmitterShape.Cone;
    [Authored("radius")] private float _radius = 0.5f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    [Authored("angle")] private float _angle = 25f;
    /// <summary>Multiplies the start colour over the particle's life (0 to 1).</summary>
    [Authored("colorOverLifetime")] private ColorGradient? _colorOverLifetime;
    /// <summary>Multiplies the start size over the particle's life (0 to 1).</summary>
    [Authored("sizeOverLifetime")] private AnimationCurve? _sizeOverLifetime;
    [Authored("blend")] private ParticleBlend _blend = ParticleBlend.Alpha;

    private Particle[] _particles = [];
    private int _count;
    private GameRandom? _random;
    private bool _playing;
    private bool _emitting;
    private float _cycleTime;
    private float _rateCarry;
    private Vector3 _lastEmitterPosition;
    private List<ParticleSystem>? _family;

    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    /// <summary>Playing, or with particles still out.</summary>
    public bool IsRunning => _playing || _count > 0;
    public int ParticleCount => _count;
    public int MaxParticles => _maxParticles;
    public ParticleBlend Blend { get => _blend; set => _blend = value; }
    public SimulationSpace SimulationSpace => _space;
    public float Duration => _duration;
    public bool Looping { get => _looping; set => _looping = value; }
    public float RateOverTime { get => _rateOverTime; set => _rateOverTime = MathF.Max(0f, value); }

    /// <summary>The live particles, in simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Maps simulation space to the world: identity for world space, the emitter's matrix for local space.</summary>
    public Matrix4x4 SimulationToWorld => _space == SimulationSpace.World ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;

    /// <summary>Starts emitting from the beginning of a cycle (this system and, by default, every one below it).</summary>
    public void Play(bool withChildren = true)
    {
        if (!withChildren)
        {
            PlaySelf();
            return;
        }
        var family = Family();
        for (int i = 0; i < family.Count; i++) family[i].PlaySelf();
    }

    /// <summary>Ends the emission; particles already out live on unless clear is set.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (!withChildren)
        {
            StopSelf(clear);
            return;
        }
        var family = Family();
        for (int i = 0; i < family.Count; i++) family[i].StopSelf(clear);
    }

    /// <summary>Removes every live particle without touching the emission.</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren)
        {
            _count = 0;
            return;
        }
        var family = Family();
        for (int i = 0; i < family.Count; i++) family[i]._count = 0;
    }

    /// <summary>Lets out count particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureBuffers();
        var origin = Transform.Position;
        for (int i = 0; i < count; i++) Spawn(origin, 0f);
    }

    /// <summary>Steps the particles and the emission by deltaTime seconds, as a frame does.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        EnsureBuffers();
        Age(deltaTime);
        if (_emitting) EmitOver(deltaTime);
        _lastEmitterPosition = Transform.Position;
        // A non-looping system that has run its cycle stops playing when its last particle is gone.
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    // The buffers are made as the scene loads, so a hidden effect switched on mid-play allocates nothing.
    protected internal override void Prepare()
    {
        _maxParticles = Math.Clamp(_maxParticles, 0, HardCap);
        EnsureBuffers();
        _family ??= new List<ParticleSystem>(8);
    }

    protected internal override void Awake()
    {
        _maxParticles = Math.Clamp(_maxParticles, 0, HardCap);
        EnsureBuffers();
    }

    protected internal override void OnEnable()
    {
        ParticleRegistry.Of(Engine).Add(this);
        _lastEmitterPosition = Transform.Position;
        if (_playOnAwake) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        ParticleRegistry.Of(Engine).Remove(this);
        // An emitter switched off takes its particles with it; switched on again it starts afresh.
        _count = 0;
        _playing = false;
        _emitting = false;
    }

    protected internal override void LateUpdate() => Simulate(Time.DeltaTime);

    private void PlaySelf()
    {
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _rateCarry = 0f;
        if (!IsDestroyed) _lastEmitterPosition = Transform.Position;
    }

    private void StopSelf(bool clear)
    {
        _playing = false;
        _emitting = false;
        if (clear) _count = 0;
    }

    private List<ParticleSystem> Family()
    {
        _family ??= new List<ParticleSystem>(8);
        _family.Clear();
        GameObject.GetComponentsInChildren(_family, includeInactive: true);
        return _family;
    }

    private void EnsureBuffers()
    {
        if (_particles.Length != _maxParticles) Array.Resize(ref _particles, Math.Clamp(_maxParticles, 0, HardCap));
        _count = Math.Min(_count, _particles.Length);
        _random ??= new GameRandom(unchecked((int)Engine.Random.NextUInt()));
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -StandardGravity * _gravity * dt, 0f);
        if (_space == SimulationSpace.Local && _gravity != 0f) gravity = Transform.InverseTransformDirection(gravity);
        float keep = _drag > 0f ? MathF.Max(0f, 1f - _drag * dt) : 1f;
        var particles = _particles;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            Look(ref p);
            i++;
        }
    }

    private void Look(ref Particle p)
    {
        float t = p.Age / p.Lifetime;
        p.Color = _colorOverLifetime is null ? p.StartColor : p.StartColor * _colorOverLifetime.Evaluate(t);
        p.Size = _sizeOverLifetime is null ? p.StartSize : p.StartSize * _sizeOverLifetime.Evaluate(t);
    }

    private void EmitOver(float dt)
    {
        var now = Transform.Position;
        _rateCarry += _rateOverTime * dt;
        int due = (int)_rateCarry;
        _rateCarry -= due;
        for (int k = 0; k < due; k++)
        {
            // Spread over the frame, so a moving emitter leaves an even trail rather than clumps.
            float f = (k + 1f) / due;
            Spawn(Vector3.Lerp(_lastEmitterPosition, now, f), (1f - f) * dt);
        }

        float start = _cycleTime;
        float end = start + dt;
        if (end < _duration)
        {
            Bursts(start, end, now);
            _cycleTime = end;
            return;
        }
        Bursts(start, _duration + (_looping ? 0f : 1e-4f), now);
        if (_looping)
        {
            _cycleTime = MathF.Min(end - _duration, _duration);
            Bursts(0f, _cycleTime, now);
        }
        else
        {
            _cycleTime = _duration;
            _emitting = false;
        }
    }

    private void Bursts(float from, float to, Vector3 origin)
    {
        for (int i = 0; i < _bursts.Count; i++)
        {
            var burst = _bursts[i];
            if (burst.Time < from || burst.Time >= to) continue;
            for (int n = 0; n < burst.Count; n++) Spawn(origin, 0f);
        }
    }

    private void Spawn(Vector3 worldOrigin, float age)
    {
        if (_count >= _particles.Length) return;
        var random = _random!;
        ShapePoint(random, out var position, out var direction);
        if (_space == SimulationSpace.World)
        {
            position = worldOrigin + Transform.TransformVector(position);
            direction = Transform.TransformDirection(direction);
        }
        ref var p = ref _particles[_count++];
        p.Velocity = direction * _startSpeed.Pick(random);
        p.Lifetime = MathF.Max(1e-3f, _startLifetime.Pick(random));
        p.StartSize = _startSize.Pick(random);
        p.StartColor = _startColor.Pick(random);
        p.Age = MathF.Min(age, p.Lifetime * 0.999f);
        p.Position = position + p.Velocity * p.Age;
        Look(ref p);
    }

    private void ShapePoint(GameRandom random, out Vector3 position, out Vector3 direction)
    {
        switch (_shape)
        {
            case EmitterShape.Sphere:
            {
                var inside = random.InsideUnitSphere();
                position = inside * _radius;
                direction = inside.LengthSquared() > 1e-8f ? Vector3.Normalize(inside) : random.OnUnitSphere();
                return;
            }
            case EmitterShape.Cone:
            {
                var disc = random.InsideUnitCircle();
                float reach = disc.Length();
                float azimuth = reach > 1e-6f ? MathF.Atan2(disc.Y, disc.X) : random.Value * MathF.Tau;
                if (_radius <= 0f) reach = MathF.Sqrt(random.Value);
                // Particles from the rim lean out the most, like water from a nozzle.
                float tilt = _angle * EulerAngles.Deg2Rad * reach;
                (float sinAz, float cosAz) = MathF.SinCos(azimuth);
                (float sinTilt, float cosTilt) = MathF.SinCos(tilt);
                position = new Vector3(disc.X * _radius, 0f, disc.Y * _radius);
                direction = new Vector3(sinTilt * cosAz, cosTilt, sinTilt * sinAz);
                return;
            }
            default:
                position = Vector3.Zero;
                direction = random.OnUnitSphere();
                return;
        }
    }
}
