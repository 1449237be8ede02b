using System.Numerics;

namespace Korrins.Runtime.Rendering;

/// <summary>
/// A burst of small sprites thrown out from the object: each flies with its own velocity, slows, shrinks and fades
/// over its lifetime. <see cref="Play"/> adds a burst; one still running simply goes on with the new particles
/// added. Particles live in a fixed array, so bursts allocate nothing once created.
/// </summary>
public sealed class ParticleBurst : Renderer
{
    private Particle[] _particles = new Particle[64];
    private int _count;

    public Sprite? Sprite { get; set; }

    /// <summary>Chance for directions and speeds; the owner injects the game's one source.</summary>
    public Random? Random { get; set; }

    /// <summary>Particles per <see cref="Play"/>.</summary>
    public int BurstCount { get; set; } = 12;

    public float Lifetime { get; set; } = 0.8f;

    /// <summary>Lowest and highest starting speed, world units per second.</summary>
    public float MinSpeed { get; set; } = 1f;

    public float MaxSpeed { get; set; } = 3f;

    /// <summary>World units per second squared, added to the velocity (negative falls).</summary>
    public Vector2 Gravity { get; set; } = new(0f, -4f);

    /// <summary>Share of the speed lost per second.</summary>
    public float Drag { get; set; } = 1.5f;

    /// <summary>Scale of the sprite at birth and at death.</summary>
    public float StartSize { get; set; } = 1f;

    public float EndSize { get; set; } = 0.3f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Most particles alive at once; a burst beyond it replaces the oldest.</summary>
    public int Capacity
    {
        get => _particles.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _particles = new Particle[value];
            _count = 0;
        }
    }

    public bool IsPlaying => _count > 0;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public Color GetColor(in Particle p) => Color.Lerp(StartColor, EndColor, p.Age01) * Color;

    public float GetSize(in Particle p) => StartSize + ((EndSize - StartSize) * p.Age01);

    public void Play()
    {
        var origin = Transform.Position;
        var random = Random;
        for (var i = 0; i < BurstCount; i++)
        {
            var angle = (float)((random?.NextDouble() ?? ((double)i / BurstCount)) * Math.PI * 2.0);
            var speed = MinSpeed + ((MaxSpeed - MinSpeed) * (float)(random?.NextDouble() ?? 0.5));
            var particle = new Particle(origin, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed, 0f, Lifetime,
                (float)((random?.NextDouble() ?? 0.0) * 360.0));
            if (_count < _particles.Length)
            {
                _particles[_count++] = particle;
            }
            else
            {
                Array.Copy(_particles, 1, _particles, 0, _particles.Length - 1);
                _particles[^1] = particle;
            }
        }
    }

    public void Stop() => _count = 0;

    protected override void Update()
    {
        var dt = Clock.DeltaTime;
        var write = 0;
        var slow = MathF.Max(0f, 1f - (Drag * dt));
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            p.Velocity = (p.Velocity * slow) + (Gravity * dt);
            p.Position += p.Velocity * dt;
            _particles[write++] = p;
        }

        _count = write;
    }
}

/// <summary>One live particle, in world space.</summary>
public struct Particle(Vector2 position, Vector2 velocity, float age, float lifetime, float rotation)
{
    public Vector2 Position = position;
    public Vector2 Velocity = velocity;
    public float Age = age;
    public float Lifetime = lifetime;

    /// <summary>Degrees; fixed for the particle's life.</summary>
    public float Rotation = rotation;

    public readonly float Age01 => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
