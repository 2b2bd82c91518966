using System.Numerics;

namespace Tavori.Engine;

/// <summary>
/// A small CPU emitter in world space. A burst emits <see cref="Burst"/> particles when played; a loop
/// emits <see cref="Rate"/> per second until stopped. Particles age by the frame's elapsed time.
/// Play, Stop and Clear act on child emitters too unless told otherwise.
/// </summary>
public sealed class ParticleSystem : Component
{
    public struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Spin;
        public Rgba Color;
    }

    private Particle[] _particles = new Particle[16];
    private float _emitAcc;
    private float _playTime;

    public int Count { get; private set; }
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, Count);

    public Sprite? Sprite { get; set; }
    public int Burst { get; set; } = 20;
    public bool Loop { get; set; }
    public float Rate { get; set; } = 10;
    /// <summary>Seconds a loop emits before stopping by itself; 0 = until stopped.</summary>
    public float Duration { get; set; }
    public float Delay { get; set; }
    public float LifeMin { get; set; } = 0.6f;
    public float LifeMax { get; set; } = 1.0f;
    public float SpeedMin { get; set; } = 100;
    public float SpeedMax { get; set; } = 300;
    /// <summary>Emission direction in degrees (90 = up) and spread around it.</summary>
    public float Direction { get; set; } = 90;
    public float Spread { get; set; } = 360;
    public Vector2 Gravity { get; set; }
    public float Drag { get; set; }
    public float SizeStart { get; set; } = 24;
    public float SizeEnd { get; set; } = 0;
    public Rgba ColorStart { get; set; } = Rgba.White;
    public Rgba ColorEnd { get; set; } = Rgba.White.WithAlpha(0);
    /// <summary>Random spawn offset: a box of this half-size around the node (world units before scale).</summary>
    public Vector2 SpawnArea { get; set; }
    /// <summary>Additive blending.</summary>
    public bool Additive { get; set; } = true;
    /// <summary>Emitting or holding live particles.</summary>
    public bool IsPlaying => _emitting || Count > 0;
    public bool IsEmitting => _emitting;

    private bool _emitting;
    private bool _burstPending;

    public void Play(bool withChildren = true)
    {
        foreach (var p in Targets(withChildren)) p.PlaySelf();
    }

    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var p in Targets(withChildren))
        {
            p._emitting = false;
            p._burstPending = false;
            if (clear) p.Count = 0;
        }
        Host.MarkDirty();
    }

    /// <summary>Back to the start: no particles, not emitting.</summary>
    public void Clear(bool withChildren = true) => Stop(withChildren, clear: true);

    private IEnumerable<ParticleSystem> Targets(bool withChildren) =>
        withChildren ? Node.GetAllInChildren<ParticleSystem>() : [this];

    private void PlaySelf()
    {
        _emitting = true;
        _burstPending = !Loop;
        _emitAcc = 0;
        _playTime = 0;
        Host.MarkDirty();
    }

    public override float WakeIn => IsPlaying ? 0 : float.PositiveInfinity;

    protected internal override void Update(float dt)
    {
        if (!IsPlaying) return;
        Host.MarkDirty();
        _playTime += dt;
        if (_emitting && _playTime >= Delay)
        {
            if (_burstPending)
            {
                _burstPending = false;
                for (int i = 0; i < Burst; i++) Spawn();
                _emitting = false;
            }
            else if (Loop)
            {
                _emitAcc += Rate * dt;
                while (_emitAcc >= 1) { _emitAcc -= 1; Spawn(); }
                if (Duration > 0 && _playTime - Delay >= Duration) _emitting = false;
            }
        }
        int w = 0;
        for (int i = 0; i < Count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) continue;
            p.Velocity += Gravity * dt;
            if (Drag > 0) p.Velocity *= MathF.Max(0, 1 - Drag * dt);
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Life;
            p.Size = SizeStart + (SizeEnd - SizeStart) * t;
            p.Color = Rgba.Lerp(ColorStart, ColorEnd, t);
            _particles[w++] = p;
        }
        Count = w;
    }

    private void Spawn()
    {
        if (Count == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
        var rnd = Host.Random;
        var origin = Node.Position;
        var scale = Node.WorldScale;
        float ang = (Direction + (rnd.Value() - 0.5f) * Spread) * MathF.PI / 180f;
        float speed = SpeedMin + (SpeedMax - SpeedMin) * rnd.Value();
        var off = new Vector2((rnd.Value() * 2 - 1) * SpawnArea.X, (rnd.Value() * 2 - 1) * SpawnArea.Y);
        _particles[Count++] = new Particle
        {
            Position = new Vector2(origin.X, origin.Y) + off * new Vector2(scale.X, scale.Y),
            Velocity = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * speed * scale.X,
            Life = LifeMin + (LifeMax - LifeMin) * rnd.Value(),
            Size = SizeStart,
            Spin = rnd.Value(),
            Color = ColorStart,
        };
    }

    /// <summary>World-space size multiplier (particle sizes are in the node's local units).</summary>
    public float WorldSizeScale => Node.WorldScale.X;
}
