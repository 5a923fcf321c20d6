using System.Numerics;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Rendering;

/// <summary>One live particle of a <see cref="ParticleBurst"/>; positions and speeds in the burst's world units.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>The burst element's scale when the particle was born: sizes and gravity are multiplied by it.</summary>
    public float Scale;

    /// <summary>0 at birth, 1 at the end of its life.</summary>
    public readonly float LifeFraction => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}

/// <summary>
/// A simple particle effect: <see cref="Play"/> throws <see cref="Count"/> particles out of the
/// element's position at once; with <see cref="Loop"/> it keeps throwing that many per
/// <see cref="Lifetime"/> while it is active. Particles live in world space once born (they do
/// not follow the element), fall with <see cref="Gravity"/>, and blend size and colour from
/// start to end over their life. Under an interface canvas the world is the screen, so
/// positions are screen pixels and sizes, speeds and gravity are layout units (scaled with the
/// canvas). The effect runs on game time: at time scale 0 it stands still. The random spread is
/// a fixed sequence per burst, so the same burst always looks the same.
/// </summary>
public sealed class ParticleBurst : Controller
{
    readonly List<Particle> _particles = new();
    uint _random;
    bool _emitting;
    float _emitDebt;
    long _playedFrame = -1;
    bool _subscribed;

    public Sprite? Sprite { get; set; }
    public int Count { get; set; } = 20;

    /// <summary>Seconds a particle lives (each one a little less, at random).</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Top speed at birth in units per second (each one somewhat slower, at random).</summary>
    public float Speed { get; set; } = 2f;

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity { get; set; }

    /// <summary>Direction of the throw in degrees (90 = up) and the width of the fan around it.</summary>
    public float Direction { get; set; } = 90f;
    public float Spread { get; set; } = 360f;

    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; }
    public Color4 StartColor { get; set; } = Color4.White;
    public Color4 EndColor { get; set; } = Color4.White.WithAlpha(0f);

    /// <summary>Among world sprites: larger is drawn later. Particles of equal order are drawn over sprites.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Keeps emitting while active (a celebration), instead of one burst per <see cref="Play"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays whenever the element is shown.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Seed of the spread; none takes one from the element's name.</summary>
    public uint? Seed { get; set; }

    internal long Sequence { get; private set; }

    protected override void OnCreated() => Sequence = Engine.NextCreationStamp();

    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>Still emitting, or particles still alive.</summary>
    public bool IsPlaying => _emitting || _particles.Count > 0;

    /// <summary>Starts over: clears the live particles and throws a new burst from the element's position.</summary>
    public void Play()
    {
        _particles.Clear();
        _random = SeedValue();
        _emitting = Loop;
        _emitDebt = 0f;
        _playedFrame = IsAttached ? Engine.Clock.FrameCount : -1;
        Emit(Math.Max(0, Count));
    }

    /// <summary>Stops emitting; the live particles run out their lives.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Stops at once and removes every particle.</summary>
    public void Clear()
    {
        _emitting = false;
        _particles.Clear();
    }

    public float SizeAt(in Particle p) => (StartSize + (EndSize - StartSize) * p.LifeFraction) * p.Scale;

    public Color4 ColorAt(in Particle p)
    {
        float t = p.LifeFraction;
        var a = StartColor;
        var b = EndColor;
        return new Color4(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Moves the effect on by <paramref name="dt"/> seconds of game time.</summary>
    public void Advance(float dt)
    {
        if (!(dt > 0f)) return;
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.Velocity.Y -= Gravity * p.Scale * dt;
            p.Position += p.Velocity * dt;
            _particles[i] = p;
        }
        if (_emitting && Lifetime > 0f && Count > 0)
        {
            _emitDebt += Count / Lifetime * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
        }
    }

    void Emit(int n)
    {
        if (n <= 0 || !IsAttached) return;
        var origin = Element.Position;
        float scale = MathF.Abs(Element.LossyScale.X);
        for (int i = 0; i < n; i++)
        {
            float angle = (Direction + (NextFloat() - 0.5f) * Spread) * (MathF.PI / 180f);
            float speed = Speed * (0.5f + 0.5f * NextFloat()) * scale;
            _particles.Add(new Particle
            {
                Position = new Vector2(origin.X, origin.Y),
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Lifetime = Lifetime * (0.75f + 0.25f * NextFloat()),
                Scale = scale,
            });
        }
    }

    uint SeedValue()
    {
        if (Seed is uint s) return s == 0 ? 0x9E3779B9u : s;
        // FNV-1a of the name: stable from run to run, unlike string hash codes.
        uint h = 2166136261u;
        foreach (char c in IsAttached ? Element.Name : "")
        {
            h ^= c;
            h *= 16777619u;
        }
        return h == 0 ? 0x9E3779B9u : h;
    }

    /// <summary>xorshift32: small, fast and the same everywhere.</summary>
    float NextFloat()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) / 16777216f;
    }

    void OnAfterFrameSteps()
    {
        // A burst played during this frame's steps shows its first frame unmoved.
        if (Engine.Clock.FrameCount == _playedFrame) return;
        Advance(Engine.Clock.DeltaTime);
    }

    protected override void OnEnabled()
    {
        if (!_subscribed)
        {
            Engine.AfterFrameSteps += OnAfterFrameSteps;
            _subscribed = true;
        }
        if (PlayOnEnable) Play();
    }

    protected override void OnDisabled()
    {
        if (_subscribed)
        {
            Engine.AfterFrameSteps -= OnAfterFrameSteps;
            _subscribed = false;
        }
        Clear();
    }
}
