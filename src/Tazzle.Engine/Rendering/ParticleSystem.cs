using System.Buffers;
using System.Numerics;

namespace Tazzle.Engine;

/// <summary>One particle, in the local frame of its system.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>0 when emitted, 1 when it dies.</summary>
    public readonly float Progress => Lifetime <= 0 ? 1 : Math.Clamp(Age / Lifetime, 0, 1);
}

/// <summary>
/// Bursts of particles, simulated by the engine in LateUpdate with scaled time. Particles live in the
/// system's local frame: they follow the object and are scaled by its lossy scale. <see cref="Play"/>
/// queues a burst of <see cref="BurstCount"/> for the next simulation step, so settings changed right
/// after instantiating an effect still apply to it; child systems play with their parent.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private const int ScatterSeed = 1;

    // Cosmetic randomness kept apart from the shared generator, so effects never shift seeded play.
    private static System.Random scatter = new(ScatterSeed);

    // From a pool and back to it when the system goes: effects are made for every ball that pops.
    private Particle[] particles = [];
    private int count;
    private bool burstQueued;
    private bool hasPlayed;

    public int BurstCount { get; set; } = 20;

    /// <summary>Each run scatters its particles as the first run of a process does.</summary>
    internal static void ResetScatter() => scatter = new(ScatterSeed);

    /// <summary>Diameter of a new particle, in the system's local units.</summary>
    public float StartSize { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Seconds a particle lives.</summary>
    public float StartLifetime { get; set; } = 1f;

    /// <summary>Top speed of a new particle (local units per second), in a random direction.</summary>
    public float StartSpeed { get; set; } = 2f;

    /// <summary>Fraction by which a particle's speed may fall short of <see cref="StartSpeed"/>.</summary>
    public float SpeedVariation { get; set; } = 0.5f;

    /// <summary>Radius of the disc new particles start in.</summary>
    public float Radius { get; set; }

    /// <summary>Downward acceleration in local units per second squared.</summary>
    public float Gravity { get; set; }

    public bool ShrinkOverLifetime { get; set; } = true;

    public bool FadeOverLifetime { get; set; } = true;

    /// <summary>Picture of a particle; null draws a soft round dot.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Queue a burst each time the system is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Destroy the object once the system has played and it and its child systems are empty.</summary>
    public bool DestroyWhenDone { get; set; }

    /// <summary>Deactivate the object instead, once played and empty, for a pool to play it again.</summary>
    public bool DeactivateWhenDone { get; set; }

    public int ParticleCount => count;

    /// <summary>Live particles, valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>True while this system or an enabled child system has particles or a burst waiting.</summary>
    public bool IsAlive => AliveIn(Transform, this);

    /// <summary>Queues a burst on this system and every child system.</summary>
    public void Play() => ForEachInTree(Transform, static ps => ps.QueueBurst());

    /// <summary>Removes every particle and waiting burst, here and in child systems.</summary>
    public void Stop() => ForEachInTree(Transform, static ps => ps.ClearSelf());

    /// <summary>Emits <paramref name="n"/> particles at once with the current start settings.</summary>
    public void Emit(int n)
    {
        if (n <= 0)
        {
            return;
        }

        hasPlayed = true;
        EnsureCapacity(count + n);
        var minSpeed = StartSpeed * (1 - Math.Clamp(SpeedVariation, 0, 1));
        for (var i = 0; i < n; i++)
        {
            var angle = (float)(scatter.NextDouble() * Math.PI * 2);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var speed = minSpeed + (StartSpeed - minSpeed) * (float)scatter.NextDouble();
            particles[count++] = new Particle
            {
                Position = dir * (Radius * (float)scatter.NextDouble()),
                Velocity = dir * speed,
                Lifetime = StartLifetime,
                StartSize = StartSize,
                StartColor = StartColor,
            };
        }
    }

    /// <summary>Current diameter of <paramref name="p"/> in local units.</summary>
    public float SizeOf(in Particle p) => ShrinkOverLifetime ? p.StartSize * (1 - p.Progress) : p.StartSize;

    public Color ColorOf(in Particle p) => FadeOverLifetime ? p.StartColor.WithAlpha(p.StartColor.A * (1 - p.Progress)) : p.StartColor;

    /// <summary>Advances every particle by <paramref name="dt"/> seconds and drops the dead ones.</summary>
    public void Simulate(float dt)
    {
        var fall = new Vector2(0, -Gravity * dt);
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }

            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake)
        {
            QueueBurst();
        }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        ClearSelf();
    }

    protected internal override void OnDestroy()
    {
        if (particles.Length > 0)
        {
            ArrayPool<Particle>.Shared.Return(particles);
            particles = [];
        }

        count = 0;
    }

    protected internal override void LateUpdate()
    {
        if (burstQueued)
        {
            burstQueued = false;
            Emit(BurstCount);
        }

        Simulate(Time.DeltaTime);
        if ((DestroyWhenDone || DeactivateWhenDone) && hasPlayed && !IsAlive)
        {
            if (DestroyWhenDone)
            {
                Objects.Destroy(GameObject);
            }
            else
            {
                GameObject.SetActive(false);
            }
        }
    }

    private protected override void Register() => RenderLists.Particles.Add(this);

    private protected override void Unregister() => RenderLists.Particles.Remove(this);

    private static void ForEachInTree(Transform t, Action<ParticleSystem> action)
    {
        foreach (var c in t.GameObject.Components)
        {
            if (c is ParticleSystem ps && !c.DestroyRequested)
            {
                action(ps);
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            ForEachInTree(t.GetChild(i), action);
        }
    }

    private static bool AliveIn(Transform t, ParticleSystem root)
    {
        foreach (var c in t.GameObject.Components)
        {
            if (c is ParticleSystem ps && (ps == root || ps.IsActiveAndEnabled) && (ps.count > 0 || ps.burstQueued))
            {
                return true;
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            if (AliveIn(t.GetChild(i), root))
            {
                return true;
            }
        }

        return false;
    }

    private void QueueBurst()
    {
        burstQueued = true;
        hasPlayed = true;
    }

    private void ClearSelf()
    {
        count = 0;
        burstQueued = false;
    }

    private void EnsureCapacity(int needed)
    {
        if (needed <= particles.Length)
        {
            return;
        }

        var grown = ArrayPool<Particle>.Shared.Rent(Math.Max(needed, particles.Length * 2));
        particles.AsSpan(0, count).CopyTo(grown);
        if (particles.Length > 0)
        {
            ArrayPool<Particle>.Shared.Return(particles);
        }

        particles = grown;
    }
}
