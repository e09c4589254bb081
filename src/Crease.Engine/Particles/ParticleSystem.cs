using System.Numerics;

namespace Crease.Engine;

/// <summary>CPU particles: emitted over time while playing or in bursts, moved by speed and gravity, drawn as textured quads.</summary>
/// <remarks>
/// Runs in the frame's animation stage on game time. <see cref="Play"/> starts emitting at
/// <see cref="EmissionRate"/> for <see cref="Duration"/> seconds (for ever when looping); <see cref="Emit"/>
/// adds particles at once whether playing or not; <see cref="Stop"/> ends emission and lets the live
/// particles finish. Particles live in world space by default, so moving the system leaves them behind.
/// Under a canvas the world space is the screen's pixels; elsewhere the window projects them through the
/// main camera and draws them after the world, before the canvases.
/// </remarks>
public sealed class ParticleSystem : Component
{
    [EditorField] private float _duration = 1;
    [EditorField] private bool _looping;
    [EditorField] private bool _playOnStart;
    [EditorField] private FloatRange _startLifetime = new(1, 1.5f);
    [EditorField] private FloatRange _startSpeed = new(3, 5);
    [EditorField] private FloatRange _startSize = new(0.2f, 0.3f);
    [EditorField] private FloatRange _startRotation = new(0, 360);
    [EditorField] private FloatRange _angularVelocity = new(-180, 180);
    [EditorField] private Color _startColorA = Color.White;
    [EditorField] private Color _startColorB = Color.White;
    [EditorField] private Vector3 _gravity = new(0, -9.81f, 0);
    [EditorField] private float _drag;
    [EditorField] private float _emissionRate;
    [EditorField] private int _maxParticles = 500;
    [EditorField] private ParticleShape _shape;
    [EditorField] private float _coneAngle = 25;
    [EditorField] private float _radius = 0.1f;
    [EditorField] private Vector3 _boxSize = Vector3.One;
    [EditorField] private Gradient? _colorOverLifetime;
    [EditorField] private AnimationCurve? _sizeOverLifetime;
    [EditorField] private Texture2D? _texture;
    [EditorField] private bool _simulateInWorld = true;

    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private float _time;
    private float _emitDebt;

    /// <summary>Seconds a play emits for, unless looping.</summary>
    public float Duration { get => _duration; set => _duration = Math.Max(0, value); }

    /// <summary>True to keep emitting until stopped.</summary>
    public bool Looping { get => _looping; set => _looping = value; }

    /// <summary>True to play when the component starts.</summary>
    public bool PlayOnStart { get => _playOnStart; set => _playOnStart = value; }

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange StartLifetime { get => _startLifetime; set => _startLifetime = value; }

    /// <summary>Speed at birth, units per second.</summary>
    public FloatRange StartSpeed { get => _startSpeed; set => _startSpeed = value; }

    /// <summary>Size at birth, units.</summary>
    public FloatRange StartSize { get => _startSize; set => _startSize = value; }

    /// <summary>Rotation at birth, degrees.</summary>
    public FloatRange StartRotation { get => _startRotation; set => _startRotation = value; }

    /// <summary>Rotation speed, degrees per second.</summary>
    public FloatRange AngularVelocity { get => _angularVelocity; set => _angularVelocity = value; }

    /// <summary>One end of the range each particle's colour is picked from.</summary>
    public Color StartColorA { get => _startColorA; set => _startColorA = value; }

    /// <summary>The other end of the colour range.</summary>
    public Color StartColorB { get => _startColorB; set => _startColorB = value; }

    /// <summary>Acceleration, units per second squared.</summary>
    public Vector3 Gravity { get => _gravity; set => _gravity = value; }

    /// <summary>Fraction of speed lost per second to air (0 none); confetti flutters with a little.</summary>
    public float Drag { get => _drag; set => _drag = Math.Max(0, value); }

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get => _emissionRate; set => _emissionRate = Math.Max(0, value); }

    /// <summary>The most particles alive at once; further emission is dropped.</summary>
    public int MaxParticles { get => _maxParticles; set => _maxParticles = Math.Max(0, value); }

    /// <summary>Where particles appear and which way they fly.</summary>
    public ParticleShape Shape { get => _shape; set => _shape = value; }

    /// <summary>Half-angle of the cone, degrees.</summary>
    public float ConeAngle { get => _coneAngle; set => _coneAngle = value; }

    /// <summary>Radius of the cone's base or the circle.</summary>
    public float Radius { get => _radius; set => _radius = Math.Max(0, value); }

    /// <summary>Size of the box shape.</summary>
    public Vector3 BoxSize { get => _boxSize; set => _boxSize = value; }

    /// <summary>Multiplies the start colour over each particle's life (0 birth, 1 death); none keeps it.</summary>
    public Gradient? ColorOverLifetime { get => _colorOverLifetime; set => _colorOverLifetime = value; }

    /// <summary>Multiplies the start size over each particle's life (0 to 1); none keeps it.</summary>
    public AnimationCurve? SizeOverLifetime { get => _sizeOverLifetime; set => _sizeOverLifetime = value; }

    /// <summary>The picture on each quad; a plain square without one.</summary>
    public Texture2D? Texture { get => _texture; set => _texture = value; }

    /// <summary>True (the default) to leave particles where they were born when the system moves.</summary>
    public bool SimulateInWorld { get => _simulateInWorld; set => _simulateInWorld = value; }

    /// <summary>True while emitting.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while emitting or while particles are alive.</summary>
    public bool IsAlive => _playing || _count > 0;

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>The enabled particle systems of the current run, in the order they were enabled.</summary>
    public static IReadOnlyList<ParticleSystem> Active => ParticleWorld.Current.Systems;

    /// <summary>Starts emitting from the beginning of the duration.</summary>
    public void Play()
    {
        _playing = true;
        _time = 0;
        _emitDebt = 0;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> also removes the live particles.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear)
            _count = 0;
    }

    /// <summary>Removes the live particles.</summary>
    public void Clear() => _count = 0;

    /// <summary>Adds <paramref name="count"/> particles at once.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && _count < _maxParticles; i++)
            Spawn();
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => ParticleWorld.Current.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => ParticleWorld.Existing?.Remove(this);

    /// <inheritdoc/>
    protected internal override void Start()
    {
        if (_playOnStart)
            Play();
    }

    /// <summary>Moves the simulation on by <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0)
            return;
        var damping = _drag > 0 ? MathF.Max(0, 1 - _drag * dt) : 1;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.velocity = (p.velocity + _gravity * dt) * damping;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            var life = p.age / p.lifetime;
            p.size = _sizeOverLifetime is null ? p.startSize : p.startSize * _sizeOverLifetime.Evaluate(life);
            p.color = _colorOverLifetime is null ? p.startColor : p.startColor * _colorOverLifetime.Evaluate(life);
        }
        if (!_playing)
            return;
        _time += dt;
        _emitDebt += _emissionRate * dt;
        var whole = (int)_emitDebt;
        _emitDebt -= whole;
        Emit(whole);
        if (!_looping && _time >= _duration)
            _playing = false;
    }

    private void Spawn()
    {
        if (_particles.Length <= _count)
            Array.Resize(ref _particles, Math.Min(Math.Max(16, _particles.Length * 2), Math.Max(_maxParticles, 1)));
        Vector3 local;
        Vector3 direction;
        switch (_shape)
        {
            case ParticleShape.Circle:
            {
                var angle = Random.Range(0f, MathF.Tau);
                var r = _radius * MathF.Sqrt(Random.Value);
                direction = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
                local = direction * r;
                break;
            }
            case ParticleShape.Box:
                local = new Vector3(Random.Range(-0.5f, 0.5f) * _boxSize.X, Random.Range(-0.5f, 0.5f) * _boxSize.Y, Random.Range(-0.5f, 0.5f) * _boxSize.Z);
                direction = Vector3.UnitY;
                break;
            default:
            {
                var spread = Random.Range(0f, _coneAngle) * MathF.PI / 180f;
                var around = Random.Range(0f, MathF.Tau);
                direction = new Vector3(MathF.Sin(spread) * MathF.Cos(around), MathF.Cos(spread), MathF.Sin(spread) * MathF.Sin(around));
                local = new Vector3(direction.X, 0, direction.Z) * _radius;
                break;
            }
        }
        var speed = _startSpeed.Pick();
        var position = _simulateInWorld ? Transform.TransformPoint(local) : local;
        var velocity = (_simulateInWorld ? Vector3.Normalize(Transform.TransformDirection(direction)) : direction) * speed;
        var size = _startSize.Pick();
        var color = Color.Lerp(_startColorA, _startColorB, Random.Value);
        _particles[_count++] = new Particle
        {
            position = position,
            velocity = velocity,
            rotation = _startRotation.Pick(),
            angularVelocity = _angularVelocity.Pick(),
            startSize = size,
            size = _sizeOverLifetime is null ? size : size * _sizeOverLifetime.Evaluate(0),
            startColor = color,
            color = _colorOverLifetime is null ? color : color * _colorOverLifetime.Evaluate(0),
            lifetime = Math.Max(1e-3f, _startLifetime.Pick()),
        };
    }
}
