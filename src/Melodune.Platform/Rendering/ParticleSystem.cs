/*
 * Play fills an array with a burst of randomised particles at the object's position, replacing any
 * earlier burst. Update then ages, moves and fades them until none is left. Live particles stay
 * packed at the front of the array with particleCount marking their end, so particles can expose
 * them without a copy.
 */
namespace Melodune.Platform;

/// <summary>A burst of small glowing particles, simulated in game time and drawn by the 3D pass.</summary>
public sealed class ParticleSystem : Component
{
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float lifetime;
        public Color color;
        public float size;
    }

    private Particle[] _particles = new Particle[64];

    public int burstCount { get; set; } = 24;
    public float lifetime { get; set; } = 0.6f;
    public float speed { get; set; } = 3f;
    public float size { get; set; } = 0.08f;
    public Color startColor { get; set; } = new(1f, 0.9f, 0.4f);
    public Vector3 gravity { get; set; } = new(0, -4f, 0);
    public bool isPlaying { get; private set; }
    public int particleCount { get; private set; }
    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, particleCount);

    public void Play()
    {
        isPlaying = true;
        if (_particles.Length < burstCount) _particles = new Particle[burstCount];
        var origin = transform.position;
        particleCount = burstCount;
        for (int i = 0; i < burstCount; i++)
        {
            // The upward part is at least 0.2, so the vector is never zero and Normalize below has
            // a direction to work with.
            var dir = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(0.2f, 1.5f), GameRandom.Range(-0.5f, 0.5f));
            _particles[i] = new Particle
            {
                position = origin,
                velocity = Vector3.Normalize(dir) * speed * GameRandom.Range(0.5f, 1f),
                lifetime = lifetime * GameRandom.Range(0.6f, 1f),
                color = startColor,
                size = size,
            };
        }
    }

    /// <summary>
    /// Clears only the flag; particles already in flight keep moving in Update until they expire.
    /// </summary>
    public void Stop() => isPlaying = false;

    public void Clear() => particleCount = 0;

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        int alive = 0;
        for (int i = 0; i < particleCount; i++)
        {
            var p = _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            p.color = p.color.WithAlpha(1 - p.age / p.lifetime);
            // Packs survivors forward: if the second of three expires, the third moves to slot 1.
            // alive never passes i, so no unread particle is overwritten.
            _particles[alive++] = p;
        }
        particleCount = alive;
        if (alive == 0) isPlaying = false;
    }
}
