// The points of one particle's trail: a ring of positions with the system time each was dropped at, newest last.
namespace Engine;

internal sealed class ParticleTrail
{
    private Vector3[] _points = new Vector3[8];
    private double[] _times = new double[8];
    private int _first;

    /// <summary>Taken by a particle (or outliving it); false once given back to the system's free slots.</summary>
    public bool InUse;

    /// <summary>Points kept now.</summary>
    public int Count { get; private set; }

    /// <summary>Seconds a point lives.</summary>
    public float Lifetime;

    /// <summary>The particle as it was when it died, for a trail that outlives it; null while it lives.</summary>
    public Particle? Orphan;

    /// <summary>The <paramref name="index"/>-th point, 0 the oldest.</summary>
    public Vector3 Point(int index) => _points[(_first + index) % _points.Length];

    public double TimeOf(int index) => _times[(_first + index) % _times.Length];

    public Vector3 Newest => Point(Count - 1);

    /// <summary>
    /// Copies the points from the newest back, leaving out the <paramref name="skip"/> newest, with the times they
    /// were dropped at; returns how many were copied (as many as fit).
    /// </summary>
    public int CopyNewestFirst(int skip, Span<Vector3> points, Span<double> times)
    {
        int n = Math.Min(Math.Max(0, Count - skip), Math.Min(points.Length, times.Length));
        int at = (_first + Count - 1 - skip) % _points.Length;
        for (int i = 0; i < n; i++)
        {
            points[i] = _points[at];
            times[i] = _times[at];
            at = at == 0 ? _points.Length - 1 : at - 1;
        }
        return n;
    }

    public void Reset(float lifetime)
    {
        Count = 0;
        _first = 0;
        Lifetime = lifetime;
        Orphan = null;
    }

    public void Add(Vector3 point, double time)
    {
        if (Count == _points.Length)
        {
            if (_points.Length >= ParticleTrailModule.MaxPoints)
            {
                // Full: the oldest point makes room.
                _first = (_first + 1) % _points.Length;
                Count--;
            }
            else Grow();
        }
        int at = (_first + Count) % _points.Length;
        _points[at] = point;
        _times[at] = time;
        Count++;
    }

    /// <summary>Drops the points older than the trail's lifetime at <paramref name="now"/>.</summary>
    public void Expire(double now)
    {
        while (Count > 0 && now - _times[_first] > Lifetime)
        {
            _first = (_first + 1) % _points.Length;
            Count--;
        }
    }

    private void Grow()
    {
        int size = Math.Min(ParticleTrailModule.MaxPoints, _points.Length * 2);
        var points = new Vector3[size];
        var times = new double[size];
        for (int i = 0; i < Count; i++)
        {
            points[i] = Point(i);
            times[i] = TimeOf(i);
        }
        _points = points;
        _times = times;
        _first = 0;
    }
}
