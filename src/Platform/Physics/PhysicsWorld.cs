using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Floatline.Platform.Physics;

/// <summary>
/// Moves rigid bodies and reports trigger contacts, once per physics step. A contact begins when two
/// volumes start to overlap and ends when they stop; each side hears of it once at each end, on its own
/// object's components and on those of its rigid body's object. A volume that is disabled, deactivated
/// or destroyed leaves its contacts silently. Pairs are found by sorting volumes along the axis where
/// they spread most and sweeping (the order carries over from step to step, so re-sorting is cheap).
/// Two volumes neither of which changed since the last step keep that step's answer without a new test.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    // Volumes in sweep order, each in a slot of its own: moving a slot is a plain copy, where storing a volume
    // into an array of volumes is checked against the array's element type every time.
    private Slot[] _sorted = new Slot[64];
    private float[] _keys = new float[64];
    // The merge sort's other half, as long as the two above.
    private Slot[] _mergedVolumes = new Slot[64];
    private float[] _mergedKeys = new float[64];
    private int _sortedCount;
    private bool _membershipChanged;
    private int _axis;
    private int _nextContactId = 1;
    private List<ContactPair> _contacts = new();
    private List<ContactPair> _found = new();
    private List<ContactPair> _spare = new();
    private readonly List<ContactEvent> _events = new();
    private bool _dispatching;
    private int _hierarchyVersion = 1;
    private int _step;
    private int[] _seenAt = new int[64];
    private readonly List<ContactPair> _began = new();

    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    /// <summary>Acceleration applied to bodies that use gravity, in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Volumes currently taking part (enabled, on active objects).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Contacts currently open.</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>True when the two volumes are in an open contact.</summary>
    public bool AreTouching(Collider a, Collider b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.ContactId == 0 || b.ContactId == 0) return false;
        var key = ContactPair.KeyOf(a.ContactId, b.ContactId);
        foreach (var c in _contacts)
            if (c.Key == key) return true;
        return false;
    }

    /// <summary>
    /// Makes room for <paramref name="volumes"/> taking part at once and as many open contacts, so a scene
    /// that knows its volumes when it is built does not grow these lists the first time more of them meet.
    /// </summary>
    public void Reserve(int volumes)
    {
        if (volumes <= 0) return;
        _colliders.EnsureCapacity(volumes);
        if (_sorted.Length < volumes) GrowSortArrays(volumes);
        if (_seenAt.Length < volumes) Array.Resize(ref _seenAt, volumes);
        _contacts.EnsureCapacity(volumes);
        _found.EnsureCapacity(volumes);
        _spare.EnsureCapacity(volumes);
        _began.EnsureCapacity(volumes);
        _events.EnsureCapacity(2 * volumes);
        _bodies.EnsureCapacity(volumes);
    }

    /// <summary>
    /// Something changed which rigid body a volume belongs to (a parent, a body added, enabled, disabled or
    /// destroyed): volumes look their body up again on the next step instead of on every step.
    /// </summary>
    internal void HierarchyChanged() => _hierarchyVersion++;

    internal void Register(Collider collider)
    {
        if (collider.Slot >= 0) return;
        collider.ContactId = _nextContactId++;
        collider.ChangedStep = -1;
        collider.Slot = _colliders.Count;
        _colliders.Add(collider);
        _membershipChanged = true;
    }

    internal void Unregister(Collider collider)
    {
        if (collider.Slot < 0) return;
        int slot = collider.Slot;
        int last = _colliders.Count - 1;
        if (slot != last)
        {
            _colliders[slot] = _colliders[last];
            _colliders[slot].Slot = slot;
        }
        _colliders.RemoveAt(last);
        collider.Slot = -1;
        int id = collider.ContactId;
        collider.ContactId = 0;
        _membershipChanged = true;
        RemoveContactsOf(id);
    }

    internal void Register(Rigidbody body)
    {
        if (body.Slot >= 0) return;
        body.Slot = _bodies.Count;
        _bodies.Add(body);
        _hierarchyVersion++;
    }

    internal void Unregister(Rigidbody body)
    {
        if (body.Slot < 0) return;
        int slot = body.Slot;
        int last = _bodies.Count - 1;
        if (slot != last)
        {
            _bodies[slot] = _bodies[last];
            _bodies[slot].Slot = slot;
        }
        _bodies.RemoveAt(last);
        body.Slot = -1;
        _hierarchyVersion++;
    }

    internal void Step(float dt)
    {
        _ = _runtime;
        MoveBodies(dt);
        int step = ++_step;
        FindPairs(step);
        CompareWithOpenContacts(step);
        Dispatch();
    }

    private void MoveBodies(float dt)
    {
        // A body may be destroyed by the integration of none, but hooks elsewhere can destroy objects
        // between steps; destroyed bodies wait for their disable hook and do not move meanwhile.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.IsDestroyed) body.Integrate(dt, Gravity);
        }
    }

    private void FindPairs(int step)
    {
        int n = _colliders.Count;
        if (_seenAt.Length < _contacts.Count) _seenAt = new int[Math.Max(_contacts.Count, _seenAt.Length * 2)];
        if (_membershipChanged)
        {
            if (_sorted.Length < n) GrowSortArrays(Math.Max(n, _sorted.Length * 2));
            for (int i = 0; i < n; i++) _sorted[i].Volume = _colliders[i];
            for (int i = n; i < _sortedCount; i++) _sorted[i].Volume = null!;
            _sortedCount = n;
        }

        Vector3 sum = Vector3.Zero, sumSq = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            var c = _sorted[i].Volume;
            bool changed = c.UpdateShape() || c.ChangedStep < 0;
            if (c.CachedBodyVersion != _hierarchyVersion)
            {
                c.CachedBody = c.SceneObject.GetComponentInParent<Rigidbody>();
                c.CachedBodyVersion = _hierarchyVersion;
                changed = true;
            }
            if (changed) c.ChangedStep = step;
            var mid = (c.Shape.Min + c.Shape.Max) * 0.5f;
            sum += mid;
            sumSq += mid * mid;
        }
        int axis = _axis;
        if (n > 1)
        {
            var mean = sum / n;
            var variance = sumSq / n - mean * mean;
            float current = Component(variance, _axis);
            for (int k = 0; k < 3; k++)
                if (Component(variance, k) > current * 1.5f + 1e-6f) { axis = k; current = Component(variance, k); }
        }
        bool axisChanged = axis != _axis;
        _axis = axis;

        for (int i = 0; i < n; i++) _keys[i] = Component(_sorted[i].Volume.Shape.Min, axis);
        if (_membershipChanged || axisChanged) MergeSort(n);
        else InsertionSort(n);
        _membershipChanged = false;

        _found.Clear();
        for (int i = 0; i < n; i++)
        {
            var a = _sorted[i].Volume;
            if (a.IsDestroyed) continue;
            float maxA = Component(a.Shape.Max, axis);
            for (int j = i + 1; j < n; j++)
            {
                if (_keys[j] > maxA) break;
                var b = _sorted[j].Volume;
                if (b.IsDestroyed || !BoundsOverlap(a.Shape, b.Shape)) continue;
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (a.SceneObject == b.SceneObject) continue;
                if (a.CachedBody is not null && a.CachedBody == b.CachedBody) continue;
                if (a.ChangedStep < step && b.ChangedStep < step)
                {
                    // Both as they were last step: they touch now exactly if their contact is open.
                    int at = FindOpen(_contacts, ContactPair.KeyOf(a.ContactId, b.ContactId));
                    if (at >= 0) _seenAt[at] = step;
                    continue;
                }
                if (!Overlap.Test(a.Shape, b.Shape)) continue;
                _found.Add(ContactPair.Of(a, b));
            }
        }
    }

    private void GrowSortArrays(int size)
    {
        Array.Resize(ref _sorted, size);
        Array.Resize(ref _keys, size);
        _mergedVolumes = new Slot[size];
        _mergedKeys = new float[size];
    }

    /// <summary>
    /// Puts the first <paramref name="n"/> volumes in key order (not-a-number first, as the framework's sort
    /// does), merging runs that double in length: no code made for the element types at run time.
    /// </summary>
    private void MergeSort(int n)
    {
        float[] keys = _keys, mergedKeys = _mergedKeys;
        Slot[] volumes = _sorted, merged = _mergedVolumes;
        for (int width = 1; width < n; width *= 2)
        {
            for (int lo = 0; lo < n; lo += 2 * width)
            {
                int mid = Math.Min(lo + width, n), hi = Math.Min(lo + 2 * width, n);
                int a = lo, b = mid, k = lo;
                while (a < mid && b < hi)
                {
                    bool takeB = Before(keys[b], keys[a]);
                    int from = takeB ? b++ : a++;
                    mergedKeys[k] = keys[from];
                    merged[k++] = volumes[from];
                }
                while (a < mid) { mergedKeys[k] = keys[a]; merged[k++] = volumes[a++]; }
                while (b < hi) { mergedKeys[k] = keys[b]; merged[k++] = volumes[b++]; }
            }
            (keys, mergedKeys) = (mergedKeys, keys);
            (volumes, merged) = (merged, volumes);
        }
        if (keys != _keys)
        {
            Array.Copy(keys, _keys, n);
            Array.Copy(volumes, _sorted, n);
        }
    }

    private struct Slot
    {
        public Collider Volume;
    }

    private static bool Before(float x, float y) => x < y || (float.IsNaN(x) && !float.IsNaN(y));

    private void InsertionSort(int n)
    {
        for (int i = 1; i < n; i++)
        {
            float key = _keys[i];
            // Most volumes keep their place from one step to the next: those are not written back.
            if (!(_keys[i - 1] > key)) continue;
            var item = _sorted[i];
            int j = i - 1;
            while (j >= 0 && _keys[j] > key)
            {
                _keys[j + 1] = _keys[j];
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _keys[j + 1] = key;
            _sorted[j + 1] = item;
        }
    }

    /// <summary>
    /// Marks the open contacts found again this step (a binary search in the open list, which stays in key
    /// order), gathers the new ones, and reports what ended and what began in key order.
    /// </summary>
    private void CompareWithOpenContacts(int step)
    {
        var open = _contacts;
        _began.Clear();
        for (int f = 0; f < _found.Count; f++)
        {
            var pair = _found[f];
            int at = FindOpen(open, pair.Key);
            if (at >= 0) _seenAt[at] = step;
            else _began.Add(pair);
        }
        SortByKey(_began);

        bool anyEnded = false;
        for (int i = 0; i < open.Count && !anyEnded; i++) anyEnded = _seenAt[i] != step;
        if (!anyEnded && _began.Count == 0) return;

        // Merge: the open contacts that stay, and the new ones, in key order; events in that same order.
        var next = _spare;
        next.Clear();
        int o = 0, b = 0;
        while (o < open.Count || b < _began.Count)
        {
            bool takeOpen = b >= _began.Count || (o < open.Count && open[o].Key < _began[b].Key);
            if (takeOpen)
            {
                var contact = open[o];
                if (_seenAt[o++] == step) next.Add(contact);
                // Stopped overlapping; a destroyed side leaves without a word.
                else if (contact.A.Participates && contact.B.Participates) _events.Add(new ContactEvent(contact, Begins: false));
            }
            else
            {
                var began = _began[b++];
                next.Add(began);
                _events.Add(new ContactEvent(began, Begins: true));
            }
        }
        _spare = open;
        _contacts = next;
    }

    // New contacts are few a step: an insertion sort by key, without the framework's comparer lookups.
    private static void SortByKey(List<ContactPair> pairs)
    {
        for (int i = 1; i < pairs.Count; i++)
        {
            var pair = pairs[i];
            long key = pair.Key;
            int j = i - 1;
            while (j >= 0 && pairs[j].Key > key)
            {
                pairs[j + 1] = pairs[j];
                j--;
            }
            pairs[j + 1] = pair;
        }
    }

    private static int FindOpen(List<ContactPair> open, long key)
    {
        // Over the list's storage: only the key of each probed contact is read.
        var pairs = CollectionsMarshal.AsSpan(open);
        int lo = 0, hi = pairs.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long k = pairs[mid].Key;
            if (k == key) return mid;
            if (k < key) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }

    private void Dispatch()
    {
        if (_events.Count == 0 || _dispatching) return;
        _dispatching = true;
        try
        {
            for (int k = 0; k < _events.Count; k++)
            {
                var e = _events[k];
                var pair = e.Pair;
                if (StillOpen(pair.A, pair.IdA) && StillOpen(pair.B, pair.IdB)) Tell(pair.A, pair.B, e.Begins);
                if (StillOpen(pair.B, pair.IdB) && StillOpen(pair.A, pair.IdA)) Tell(pair.B, pair.A, e.Begins);
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    private static bool StillOpen(Collider c, int id) => c.ContactId == id && c.Participates;

    /// <summary>Tells the side <paramref name="self"/> (its object, then its rigid body's object) about <paramref name="other"/>.</summary>
    private static void Tell(Collider self, Collider other, bool begins)
    {
        var obj = self.SceneObject;
        var bodyObj = self.CachedBody?.SceneObject;
        TellObject(obj, other, begins);
        if (bodyObj is not null && bodyObj != obj) TellObject(bodyObj, other, begins);
    }

    private static void TellObject(SceneObject obj, Collider other, bool begins)
    {
        var components = obj.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (begins) c.InvokeTriggerEnter(other);
            else c.InvokeTriggerExit(other);
        }
    }

    private void RemoveContactsOf(int id)
    {
        int w = 0;
        for (int r = 0; r < _contacts.Count; r++)
        {
            var c = _contacts[r];
            if (c.IdA == id || c.IdB == id) continue;
            _contacts[w++] = c;
        }
        if (w < _contacts.Count) _contacts.RemoveRange(w, _contacts.Count - w);
    }

    private static bool BoundsOverlap(in WorldShape a, in WorldShape b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X &&
        a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y &&
        a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
