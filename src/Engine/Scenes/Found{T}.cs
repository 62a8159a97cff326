namespace Engine.Scenes;

/// <summary>Components a <see cref="SceneWalk"/> found, in file order.</summary>
public readonly struct Found<T> where T : class
{
    private readonly SceneWalk? _walk;
    private readonly int[]? _at;
    private readonly int _start;

    internal Found(SceneWalk walk, int[] at, int start, int count)
    {
        _walk = walk;
        _at = at;
        _start = start;
        Count = count;
    }

    public int Count { get; }

    public T this[int i] => (uint)i < (uint)Count ? (T)(object)_walk!.ComponentAt(_at![_start + i]) : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>The file-order index of the object the <paramref name="i"/>th component is on.</summary>
    public int ObjectIndexOf(int i) => (uint)i < (uint)Count ? _walk!.OwnerOf(_at![_start + i]) : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>Those on the <paramref name="index"/>th object or below it.</summary>
    public Found<T> Below(int index)
    {
        if (Count == 0) return this;
        int lo = _walk!.FirstComponentOf(index), hi = _walk.FirstComponentOf(_walk.SubtreeEnd(index));
        int from = LowerBound(lo), to = LowerBound(hi);
        return new Found<T>(_walk, _at!, _start + from, to - from);
    }

    // the first of these whose place in the file is at or after the position
    private int LowerBound(int position)
    {
        int a = 0, b = Count;
        while (a < b)
        {
            int m = (a + b) >>> 1;
            if (_at![_start + m] < position) a = m + 1;
            else b = m;
        }
        return a;
    }

    public Enumerator GetEnumerator() => new(this);

    public struct Enumerator
    {
        private readonly Found<T> _found;
        private int _i;

        internal Enumerator(Found<T> found)
        {
            _found = found;
            _i = -1;
        }

        public readonly T Current => _found[_i];

        public bool MoveNext() => ++_i < _found.Count;
    }
}
