using System.Numerics;

namespace BrickVolley.Engine;

public sealed partial class Physics
{
    /// <summary>A contact or trigger entry waiting for dispatch; A and B each get their own view of it.</summary>
    readonly struct Notice
    {
        public readonly Collider A, B;
        public readonly Vector2 Point, Normal, RelativeVelocity;
        public readonly bool Trigger;

        public Notice(Collider a, Collider b, Vector2 point, Vector2 normal, Vector2 relativeVelocity, bool trigger)
        {
            A = a;
            B = b;
            Point = point;
            Normal = normal;
            RelativeVelocity = relativeVelocity;
            Trigger = trigger;
        }
    }

    Notice[] _notices = new Notice[1024];
    int _noticeCount;

    // Trigger pairs overlapping in the previous step and in this one; an entry is a pair new to this step.
    HashSet<long> _pairsBefore = new(256);
    HashSet<long> _pairsNow = new(256);

    void AddNotice(in Notice notice)
    {
        if (_noticeCount == _notices.Length) Array.Resize(ref _notices, _noticeCount * 2);
        _notices[_noticeCount++] = notice;
    }

    /// <summary>
    /// Records that a trigger pair overlaps this step, with an entry notice if it did not overlap before, or if
    /// the sweep saw the ball come in from outside (it may leave and come back within one step).
    /// </summary>
    void EnterPair(Collider a, Collider b, bool fromOutside)
    {
        long key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
        bool first = _pairsNow.Add(key);
        if (fromOutside || (first && !_pairsBefore.Contains(key)))
            AddNotice(new Notice(a, b, default, default, default, trigger: true));
    }

    /// <summary>
    /// Triggers among the world colliders (a beam or blast over bricks, bricks reaching a line, a trigger crossing
    /// another): Aether makes no contacts between bodies that are not dynamic, so overlaps are tested here. The
    /// layer matrix alone decides who meets; a pair of triggers is tested once, from the one with the lower id.
    /// </summary>
    void FindTriggerOverlaps()
    {
        for (int t = 0; t < _triggerCount; t++)
        {
            Collider trigger = _triggers[t];
            WorldShape shape = trigger.Shape;
            int layer = trigger.SceneObject.Layer;
            QueryCandidates(shape.Min, shape.Max);
            for (int i = 0; i < _candidateCount; i++)
            {
                Collider c = _candidates[i];
                if (c.SceneObject == trigger.SceneObject || !Collides(layer, c.SceneObject.Layer)) continue;
                if (c.IsTrigger && c.Id < trigger.Id) continue;
                if (Geometry.Overlap(shape, c.Shape)) EnterPair(trigger, c, fromOutside: false);
            }
        }
    }

    /// <summary>
    /// Hands the last step's notices to both objects of each, in the order they happened: solid contacts through
    /// <see cref="SceneObject.SendContact"/>, trigger entries through <see cref="SceneObject.SendTriggerEnter"/>.
    /// Handlers may change velocities, disable colliders or move objects; the next step honours it.
    /// </summary>
    public void DispatchNotices()
    {
        // Handlers cannot add notices (only Step does), so the count is stable while we deliver.
        int count = _noticeCount;
        for (int i = 0; i < count; i++)
        {
            ref readonly Notice n = ref _notices[i];
            if (n.Trigger)
            {
                n.A.SceneObject.SendTriggerEnter(n.B);
                n.B.SceneObject.SendTriggerEnter(n.A);
            }
            else
            {
                n.A.SceneObject.SendContact(new Contact(n.A, n.B, n.Point, n.Normal, n.RelativeVelocity));
                n.B.SceneObject.SendContact(new Contact(n.B, n.A, n.Point, -n.Normal, -n.RelativeVelocity));
            }
        }
        Array.Clear(_notices, 0, count);
        _noticeCount = 0;
    }
}
