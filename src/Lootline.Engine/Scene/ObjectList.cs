using System.Collections;

namespace Lootline.Engine.Scene;

/// <summary>
/// An ordered list of objects (a parent's children, the screen's roots, the objects of one name) from which
/// any object leaves in constant time, whatever its place: each object knows its slot, a removal only empties
/// the slot, and the list closes its gaps when it is next read by position (once for any number of removals),
/// or by itself once the gaps outnumber the objects. Emptying a grid of 32,000 cards, oldest first, costs what
/// emptying it newest first does.
/// </summary>
/// <remarks>
/// An object is in at most one list of each <see cref="ObjectSlot"/>, whose slot it keeps in itself. Reading
/// the list (its count, an index, an enumeration) sees it without gaps. As with <see cref="List{T}"/>,
/// changing the list while enumerating it is an error.
/// </remarks>
internal sealed class ObjectList : IReadOnlyList<SceneObject>
{
    private SceneObject?[] items;
    private int end;     // slots in use, gaps included
    private int gaps;
    private int head;    // no object lives before this slot
    private int version;
    private readonly ObjectSlot slot;

    /// <summary>An empty list that is only read (what an object without children shows).</summary>
    public static readonly ObjectList Empty = new(ObjectSlot.Sibling);

    public ObjectList(ObjectSlot slot, int capacity = 0)
    {
        this.slot = slot;
        items = capacity == 0 ? [] : new SceneObject?[capacity];
    }

    /// <summary>The number of objects (gaps are closed first).</summary>
    public int Count
    {
        get
        {
            Close();
            return end;
        }
    }

    public SceneObject this[int index]
    {
        get
        {
            Close();
            if ((uint)index >= (uint)end) throw new ArgumentOutOfRangeException(nameof(index));
            return items[index]!;
        }
    }

    private ref int SlotOf(SceneObject o) => ref slot == ObjectSlot.Sibling ? ref o.SiblingSlot : ref o.NameSlot;

    /// <summary>The last object, or null when the list is empty (no gaps closed).</summary>
    public SceneObject? Last => end > 0 ? items[end - 1] : null;

    public bool Contains(SceneObject o)
    {
        var s = SlotOf(o);
        return s >= 0 && s < end && items[s] == o;
    }

    /// <summary>The object's place, or -1 (gaps are closed first).</summary>
    public int IndexOf(SceneObject o)
    {
        if (!Contains(o)) return -1;
        Close();
        return SlotOf(o);
    }

    public void Add(SceneObject o)
    {
        if (end == items.Length)
        {
            // a list with many gaps closes them rather than grow
            if (gaps > 0 && gaps >= end / 4) Close();
            if (end == items.Length) Array.Resize(ref items, Math.Max(4, items.Length * 2));
        }
        items[end] = o;
        SlotOf(o) = end++;
        version++;
    }

    /// <summary>Puts the object at <paramref name="index"/> (clamped to the list), moving the later ones up.</summary>
    public void Insert(int index, SceneObject o)
    {
        Close();
        index = Math.Clamp(index, 0, end);
        if (index == end) { Add(o); return; }
        if (end == items.Length) Array.Resize(ref items, Math.Max(4, items.Length * 2));
        Array.Copy(items, index, items, index + 1, end - index);
        end++;
        items[index] = o;
        for (var i = index; i < end; i++) SlotOf(items[i]!) = i;
        version++;
    }

    /// <summary>Takes the object out in constant time; false when it is not in this list.</summary>
    public bool Remove(SceneObject o)
    {
        if (!Contains(o)) return false;
        ref var s = ref SlotOf(o);
        items[s] = null;
        if (s == end - 1)
        {
            // the newest leaves: the list ends earlier, past any gaps before it
            end--;
            while (end > head && items[end - 1] == null) { end--; gaps--; }
        }
        else
        {
            gaps++;
            if (s == head)
                while (head < end && items[head] == null) head++;
        }
        if (head >= end) { end = head = gaps = 0; }
        s = -1;
        version++;
        if (gaps > 32 && gaps > end - gaps) Close();
        return true;
    }

    public void Clear()
    {
        for (var i = 0; i < end; i++)
            if (items[i] is { } o) SlotOf(o) = -1;
        Array.Clear(items, 0, end);
        end = head = gaps = 0;
        version++;
    }

    /// <summary>
    /// The live objects from the first one on, gaps skipped and not closed (a look-up by name while a list is
    /// being emptied costs no closing each time).
    /// </summary>
    public GapSkipper Unclosed => new(this);

    /// <summary>Closes the gaps left by removals, keeping the order.</summary>
    private void Close()
    {
        if (gaps == 0 && head == 0) return;
        var kept = 0;
        for (var i = head; i < end; i++)
        {
            if (items[i] is not { } o) continue;
            items[kept] = o;
            SlotOf(o) = kept++;
        }
        Array.Clear(items, kept, end - kept);
        end = kept;
        head = gaps = 0;
    }

    public Enumerator GetEnumerator()
    {
        Close();
        return new Enumerator(this);
    }

    IEnumerator<SceneObject> IEnumerable<SceneObject>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<SceneObject>
    {
        private readonly ObjectList list;
        private readonly int version;
        private int index;

        internal Enumerator(ObjectList list)
        {
            this.list = list;
            version = list.version;
            index = -1;
            Current = null!;
        }

        public SceneObject Current { get; private set; }

        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (version != list.version) throw new InvalidOperationException("The list of objects changed while it was being walked.");
            if (++index >= list.end) return false;
            Current = list.items[index]!;
            return true;
        }

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }

    /// <summary>Walks the objects of a list without closing its gaps; the list must not change meanwhile.</summary>
    public struct GapSkipper
    {
        private readonly ObjectList list;
        private int index;

        internal GapSkipper(ObjectList list)
        {
            this.list = list;
            index = list.head - 1;
            Current = null!;
        }

        public SceneObject Current { get; private set; }

        public readonly GapSkipper GetEnumerator() => this;

        public bool MoveNext()
        {
            while (++index < list.end)
            {
                if (list.items[index] is not { } o) continue;
                Current = o;
                return true;
            }
            return false;
        }
    }
}

/// <summary>Which of an object's two list places a <see cref="ObjectList"/> keeps: among its siblings (or the roots), or among the objects of its name.</summary>
internal enum ObjectSlot { Sibling, Name }
