namespace Jellimo.Platform;

public enum ParticleShape { Point, Circle, Cone, Box }

public enum SimulationSpace { Local, World }

/// <summary>A number drawn uniformly between two bounds; a single number converts to a range of one value.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);
    public static implicit operator FloatRange((float Min, float Max) range) => new(range.Min, range.Max);

    public float Draw(Rng rng) => Min == Max ? Min : rng.Range(Min, Max);
}

/// <summary>A factor over a particle's life: from the start to the end, through a middle value at half life if given.</summary>
public readonly record struct Ramp(float Start, float End, float? Middle = null)
{
    public static readonly Ramp One = new(1, 1);

    public float Evaluate(float life) => Middle is { } m
        ? life < 0.5f ? float.Lerp(Start, m, life * 2) : float.Lerp(m, End, life * 2 - 1)
        : float.Lerp(Start, End, life);
}

/// <summary>A colour over a particle's life, multiplied with its start colour.</summary>
public readonly record struct ColorRamp(Color Start, Color End, Color? Middle = null)
{
    public static readonly ColorRamp White = new(Color.White, Color.White);

    /// <summary>Full colour fading out to nothing.</summary>
    public static ColorRamp FadeOut => new(Color.White, Color.White.WithAlpha(0));

    public Color Evaluate(float life) => Middle is { } m
        ? life < 0.5f ? Color.Lerp(Start, m, life * 2) : Color.Lerp(m, End, life * 2 - 1)
        : Color.Lerp(Start, End, life);
}

/// <summary>Particles given off at once, at a time into each cycle of the system.</summary>
public readonly record struct Burst(float Time, int Count);

/// <summary>Particles: cosmetic, drawn on a random source of their own. Nothing is simulated while nothing is drawn:
/// particles are given off when the system is next drawn, catching up to the present, and their paths are worked out
/// from their start. Whether the system is alive follows from its settings and clock alone. Settings are given in the
/// object's local units; with world simulation a particle keeps the place and heading it was given off with.</summary>
public sealed class ParticleSystem : Renderer
{
    public const int DefaultMaxParticles = 200;

    private readonly Rng _rng = new(Rng.Cosmetic.Range(int.MinValue, int.MaxValue));
    private readonly List<Particle> _particles = [];
    private readonly List<Burst> _bursts = [];
    private bool _played;
    private double _playedAt;
    private double _stoppedAfter = double.PositiveInfinity;
    private double _clearedAfter = double.NegativeInfinity;
    private double _emittedUpTo = double.NegativeInfinity;
    private double _earlierAliveUntil = double.NegativeInfinity;

    private struct Particle
    {
        public double Born;
        public float Life;
        public Vector2 Position;
        public Vector2 Velocity;
        public Vector2 Gravity;
        public float Size;
        public float Rotation;
        public float Spin;
    }

    /// <summary>Seconds of one cycle of emission.</summary>
    public float Duration { get; set; } = 1;
    public bool Looping { get; set; }

    /// <summary>Plays whenever the object is switched on (set it before adding the system to an object).</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Particles given off per second while emitting.</summary>
    public float RateOverTime { get; set; }
    public IReadOnlyList<Burst> Bursts => _bursts;

    public FloatRange StartLifetime { get; set; } = 1;
    public FloatRange StartSpeed { get; set; } = 1;
    public FloatRange StartSize { get; set; } = 0.2f;

    /// <summary>Degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0;

    /// <summary>Degrees per second.</summary>
    public FloatRange RotationSpeed { get; set; } = 0;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Acceleration in local units per second squared, e.g. (0, −5) to fall.</summary>
    public Vector2 Gravity { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Point;

    /// <summary>Radius of a circle, and of the base of a cone.</summary>
    public float Radius { get; set; }

    /// <summary>Full opening of a cone about the object's up direction, in degrees.</summary>
    public float ConeAngle { get; set; } = 30;
    public Vector2 BoxSize { get; set; } = Vector2.One;

    public Ramp SizeOverLife { get; set; } = Ramp.One;
    public ColorRamp ColorOverLife { get; set; } = ColorRamp.White;

    /// <summary>The picture of a particle; plain squares when null.</summary>
    public Sprite? Sprite { get; set; }
    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;
    public int MaxParticles { get; set; } = DefaultMaxParticles;

    /// <summary>Particles drawn last time (for checks and measurements).</summary>
    public int ParticleCount => _particles.Count;

    private double Elapsed => Time.Now - _playedAt;

    private double EmissionEnd => Math.Min(_stoppedAfter, Looping ? double.PositiveInfinity : CycleLength);

    /// <summary>A cycle of no length still gives off its bursts at time 0.</summary>
    private double CycleLength => Math.Max(Duration, 0.01);

    /// <summary>True while the system gives off particles.</summary>
    public bool IsEmitting => _played && Elapsed < EmissionEnd;

    /// <summary>A burst fires when it lies within a cycle.</summary>
    private bool Fires(Burst b) => b.Count > 0 && b.Time >= 0 && b.Time < CycleLength;

    public ParticleSystem AddBurst(float time, int count)
    {
        _bursts.Add(new Burst(time, count));
        return this;
    }

    /// <summary>Starts a cycle from its beginning, unless the system is emitting already. Particles of an earlier play
    /// live out their lives.</summary>
    public void Play()
    {
        if (IsEmitting) return;
        if (_played)
        {
            Emit();
            _earlierAliveUntil = Math.Max(_earlierAliveUntil, AliveUntil());
        }
        _played = true;
        _playedAt = Time.Now;
        _stoppedAfter = double.PositiveInfinity;
        _clearedAfter = double.NegativeInfinity;
        _emittedUpTo = double.NegativeInfinity;
    }

    /// <summary>Ends emission; particles already given off live out their lives.</summary>
    public void Stop()
    {
        if (!_played) return;
        _stoppedAfter = Math.Min(_stoppedAfter, Elapsed);
    }

    /// <summary>Removes every particle.</summary>
    public void Clear()
    {
        _particles.Clear();
        _earlierAliveUntil = double.NegativeInfinity;
        if (!_played) return;
        var now = Elapsed;
        _clearedAfter = now;
        _emittedUpTo = Math.Max(_emittedUpTo, now);
    }

    /// <summary>Whether any particle of this system (and, with children, of the systems below it) is alive or still
    /// to come.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (IsAliveSelf()) return true;
        return withChildren && AnyChildAlive(Transform);
    }

    private static bool AnyChildAlive(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            foreach (var c in child.Node.Components)
                if (c is ParticleSystem { IsDestroyed: false } p && p.IsAliveSelf()) return true;
            if (AnyChildAlive(child)) return true;
        }
        return false;
    }

    private bool IsAliveSelf()
    {
        if (IsDestroyed) return false;
        if (Time.Now < _earlierAliveUntil) return true;
        return _played && (Elapsed < EmissionEnd || Time.Now < AliveUntil());
    }

    /// <summary>Game time until which the particles of the current play may live.</summary>
    private double AliveUntil()
    {
        var last = LastEmission(Elapsed);
        return last is { } t ? _playedAt + t + StartLifetime.Max : double.NegativeInfinity;
    }

    /// <summary>The time into the play of the latest emission up to <paramref name="now"/>, if there was one since the
    /// last clear.</summary>
    private double? LastEmission(double now)
    {
        var end = EmissionEnd;
        double? last = null;
        if (RateOverTime > 0)
        {
            var k = now < end ? Math.Floor(now * RateOverTime) : Math.Ceiling(end * RateOverTime) - 1;
            if (k >= 0) last = k / RateOverTime;
        }
        var cycle = CycleLength;
        foreach (var b in _bursts)
        {
            if (!Fires(b)) continue;
            double t = b.Time;
            if (Looping)
            {
                t += Math.Floor(Math.Min(now, end) / cycle) * cycle;
                if (t > now || t >= end) t -= cycle;
            }
            if (t < 0 || t > now || t >= end) continue;
            if (last == null || t > last) last = t;
        }
        return last is { } l && l > _clearedAfter ? l : null;
    }

    public override void Draw(DrawContext context)
    {
        Emit();
        if (_particles.Count == 0) return;
        var sprite = Sprite ?? Sprite.White;
        var aspect = sprite.Size.Y > 0 ? sprite.Size.X / sprite.Size.Y : 1;
        var now = Time.Now;
        var toSpace = SimulationSpace == SimulationSpace.Local ? Transform.World : Matrix3x2.Identity;
        var pivot = new Vector2(0.5f, 0.5f);
        foreach (var p in _particles)
        {
            var age = (float)(now - p.Born);
            var life = age / p.Life;
            var size = p.Size * SizeOverLife.Evaluate(life);
            var color = StartColor * ColorOverLife.Evaluate(life);
            if (size <= 0 || color.A <= 0) continue;
            var position = p.Position + p.Velocity * age + 0.5f * age * age * p.Gravity;
            var turn = (p.Rotation + p.Spin * age) * MathF.PI / 180;
            var m = Matrix3x2.CreateRotation(turn) * Matrix3x2.CreateTranslation(position);
            context.DrawSprite(sprite, m * toSpace, new Vector2(size * aspect, size), pivot, color);
        }
    }

    /// <summary>Gives off the particles due since the last call and drops those that have died.</summary>
    private void Emit()
    {
        var now = Time.Now;
        // Compacted by hand: a predicate would capture the time and allocate on every draw.
        var kept = 0;
        for (var i = 0; i < _particles.Count; i++)
            if (now - _particles[i].Born < _particles[i].Life) _particles[kept++] = _particles[i];
        if (kept < _particles.Count) _particles.RemoveRange(kept, _particles.Count - kept);
        if (!_played) return;
        var elapsed = Elapsed;
        var end = EmissionEnd;
        // Emissions at or before `from` were given off already, or would be dead by now.
        var from = Math.Max(_emittedUpTo, elapsed - StartLifetime.Max);
        _emittedUpTo = Math.Max(_emittedUpTo, elapsed);
        var to = Math.Min(elapsed, end);
        if (to < 0 || to <= from) return;
        if (RateOverTime > 0)
        {
            var first = Math.Max(0, Math.Floor(from * RateOverTime) + 1);
            if (from < 0) first = 0;
            var last = Math.Floor(to * RateOverTime);
            if (last / RateOverTime >= end) last--;
            first = Math.Max(first, last - MaxParticles + 1);
            for (var k = first; k <= last; k++) Spawn(k / RateOverTime);
        }
        var cycle = CycleLength;
        foreach (var b in _bursts)
        {
            if (!Fires(b)) continue;
            var firstCycle = Looping ? Math.Max(0, Math.Floor(from / cycle)) : 0;
            var lastCycle = Looping ? Math.Floor(to / cycle) : 0;
            for (var c = firstCycle; c <= lastCycle; c++)
            {
                var t = c * cycle + b.Time;
                if (t <= from || t > to || t >= end) continue;
                for (var i = 0; i < b.Count; i++) Spawn(t);
            }
        }
    }

    private void Spawn(double at)
    {
        var life = StartLifetime.Draw(_rng);
        var born = _playedAt + at;
        if (_particles.Count >= MaxParticles || life <= 0 || Time.Now - born >= life) return;
        var (position, direction) = SampleShape();
        var p = new Particle
        {
            Born = born,
            Life = life,
            Position = position,
            Velocity = direction * StartSpeed.Draw(_rng),
            Gravity = Gravity,
            Size = StartSize.Draw(_rng),
            Rotation = StartRotation.Draw(_rng),
            Spin = RotationSpeed.Draw(_rng),
        };
        if (SimulationSpace == SimulationSpace.World)
        {
            var world = Transform.World;
            var scale = MathF.Sqrt(MathF.Abs(world.GetDeterminant()));
            p.Position = Vector2.Transform(p.Position, world);
            p.Velocity = Vector2.TransformNormal(p.Velocity, world);
            p.Gravity *= scale;
            p.Size *= scale;
            p.Rotation += Transform.Rotation;
        }
        _particles.Add(p);
    }

    /// <summary>A starting place and heading in local space.</summary>
    private (Vector2 Position, Vector2 Direction) SampleShape()
    {
        switch (Shape)
        {
            case ParticleShape.Circle:
                {
                    var angle = _rng.Range(0, MathF.Tau);
                    var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                    return (direction * Radius * MathF.Sqrt(_rng.Value()), direction);
                }
            case ParticleShape.Cone:
                {
                    var spread = ConeAngle * 0.5f * MathF.PI / 180;
                    var angle = MathF.PI / 2 + _rng.Range(-spread, spread);
                    var offset = _rng.Range(-Radius, Radius);
                    return (new Vector2(offset, 0), new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
                }
            case ParticleShape.Box:
                {
                    var position = new Vector2(_rng.Range(-0.5f, 0.5f) * BoxSize.X, _rng.Range(-0.5f, 0.5f) * BoxSize.Y);
                    return (position, Vector2.UnitY);
                }
            default:
                {
                    var angle = _rng.Range(0, MathF.Tau);
                    return (Vector2.Zero, new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
                }
        }
    }

    /// <summary>Plays on switch-on and clears on switch-off: a renderer has no steps of its own.</summary>
    internal override void Attach(Node node)
    {
        base.Attach(node);
        node.Add(new ParticleSwitch(this));
    }

    private sealed class ParticleSwitch(ParticleSystem system) : Behaviour
    {
        protected internal override void OnEnable()
        {
            if (system.PlayOnEnable && !system.IsDestroyed) system.Play();
        }

        protected internal override void OnDisable()
        {
            system.Stop();
            system.Clear();
        }
    }
}
