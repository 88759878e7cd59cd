using System.Numerics;

namespace Engine;

/// <summary>Where new particles start and which way they fly.</summary>
public enum EmitterShape { Sphere, Cone, Ring, Point }

/// <summary>Told once when a particle system has stopped and its last particle has died.</summary>
public interface IParticleStoppedHandler
{
    void OnParticleSystemStopped();
}

/// <summary>
/// A simple particle emitter: a burst at the start and a steady rate while it emits, for its duration
/// or looping; particles fly from the emitter shape, fall with gravity, and change size and colour over
/// their life. Stop ends the emission and lets the live particles die out; once none is left the
/// behaviours of the object hear <see cref="IParticleStoppedHandler"/> (and <see cref="Stopped"/> is
/// raised) once. Its randomness comes from the host's visual random stream, never the game's.
/// Particles are drawn as camera-facing squares.
/// </summary>
public class ParticleSystem : Behaviour
{
    public struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life;
    }

    public float Duration = 1f;
    public bool Loop;
    public bool PlayOnEnable = true;
    public int Burst = 10;
    /// <summary>Particles per second while emitting.</summary>
    public float Rate;
    public EmitterShape Shape = EmitterShape.Sphere;
    public float ShapeRadius = 0.2f;
    /// <summary>Half-angle of the cone in degrees (the cone opens along the object's up).</summary>
    public float ConeAngle = 25f;
    public float Lifetime = 0.8f;
    public float Speed = 2f;
    public float StartSize = 0.2f, EndSize = 0.05f;
    public Color StartColor = Color.White, EndColor = Color.White.WithAlpha(0f);
    public float Gravity;
    /// <summary>Particles stay in the object's frame (they move with it) instead of the world.</summary>
    public bool LocalSpace;
    public int MaxParticles = 200;

    private readonly List<Particle> _particles = new();
    private bool _emitting;
    private bool _reported = true;
    private float _time;
    private float _emitDebt;

    /// <summary>Raised once when it has stopped and no particle is left.</summary>
    public event Action<ParticleSystem>? Stopped;

    public IReadOnlyList<Particle> Particles => _particles;
    public int ParticleCount => _particles.Count;
    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => _emitting || _particles.Count > 0;
    public bool IsEmitting => _emitting;

    protected override void OnEnable()
    {
        Host.World.Register(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        Host.World.Unregister(this);
        _particles.Clear();
        _emitting = false;
        _reported = true;
    }

    /// <summary>Starts again from the beginning (the burst is emitted now).</summary>
    public void Play()
    {
        _particles.Clear();
        _time = 0;
        _emitDebt = 0;
        _emitting = true;
        _reported = false;
        Emit(Burst);
    }

    /// <summary>Ends the emission; live particles die out, then the stop is reported.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Removes every live particle (the stop report follows when not emitting).</summary>
    public void Clear() => _particles.Clear();

    /// <summary>Advances the particles; the world runs this once a frame for every enabled system.</summary>
    internal void Simulate(float dt)
    {
        if (dt > 0)
        {
            for (var i = _particles.Count - 1; i >= 0; i--)
            {
                var p = _particles[i];
                p.Age += dt;
                if (p.Age >= p.Life) { _particles.RemoveAt(i); continue; }
                p.Velocity.Y -= Gravity * dt;
                p.Position += p.Velocity * dt;
                _particles[i] = p;
            }
            if (_emitting)
            {
                _time += dt;
                if (Rate > 0)
                {
                    _emitDebt += Rate * dt;
                    var n = (int)_emitDebt;
                    _emitDebt -= n;
                    Emit(n);
                }
                if (!Loop && _time >= Duration) _emitting = false;
                else if (Loop && _time >= Duration && Duration > 0)
                {
                    _time -= Duration;
                    Emit(Burst);
                }
            }
        }
        if (!_emitting && _particles.Count == 0 && !_reported)
        {
            _reported = true;
            Stopped?.Invoke(this);
            var components = GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is IParticleStoppedHandler h && components[i] is Behaviour b && b.IsActiveAndEnabled) h.OnParticleSystemStopped();
        }
    }

    private void Emit(int count)
    {
        var rnd = Host.VisualRandom;
        for (var i = 0; i < count && _particles.Count < MaxParticles; i++)
        {
            Vector3 pos, dir;
            switch (Shape)
            {
                case EmitterShape.Cone:
                {
                    var a = (float)rnd.NextDouble() * MathF.PI * 2;
                    var spread = MathF.Tan(ConeAngle * MathF.PI / 180f) * (float)rnd.NextDouble();
                    dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * spread, 1, MathF.Sin(a) * spread));
                    pos = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * ShapeRadius * (float)rnd.NextDouble();
                    break;
                }
                case EmitterShape.Ring:
                {
                    var a = (float)rnd.NextDouble() * MathF.PI * 2;
                    var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    pos = d * ShapeRadius;
                    dir = Vector3.Normalize(new Vector3(-d.Z, 0.6f, d.X));
                    break;
                }
                case EmitterShape.Point:
                    pos = Vector3.Zero;
                    dir = RandomDirection(rnd);
                    break;
                default:
                    dir = RandomDirection(rnd);
                    pos = dir * ShapeRadius * (float)rnd.NextDouble();
                    break;
            }
            if (!LocalSpace)
            {
                pos = Transform.TransformPoint(pos);
                dir = Vector3.Transform(dir, Transform.Rotation);
            }
            _particles.Add(new Particle
            {
                Position = pos,
                Velocity = dir * Speed * (0.75f + 0.5f * (float)rnd.NextDouble()),
                Life = Lifetime * (0.8f + 0.4f * (float)rnd.NextDouble()),
            });
        }
    }

    private static Vector3 RandomDirection(Random rnd)
    {
        var z = (float)rnd.NextDouble() * 2 - 1;
        var a = (float)rnd.NextDouble() * MathF.PI * 2;
        var r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    /// <summary>A particle's world position.</summary>
    public Vector3 WorldPosition(in Particle p) => LocalSpace ? Transform.TransformPoint(p.Position) : p.Position;

    public float SizeAt(in Particle p) => StartSize + (EndSize - StartSize) * (p.Age / p.Life);
    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Age / p.Life);
}
