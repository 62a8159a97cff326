/*
 * Presents a slice of a component array as a typed, read-only list that foreach can walk without
 * copying the items.
 */
using Engine.Core;

namespace Engine.Scenes;

/// <summary>Components a <see cref="SceneWalk"/> found, in file order.</summary>
public readonly struct Found<T> where T : class
{
    private readonly SceneWalk? _walk;
    private readonly Component[]? _items;
    private readonly int _start;

    internal Found(SceneWalk walk, Component[] items, int start, int count)
    {
        _walk = walk;
        _items = items;
        _start = start;
        Count = count;
    }

    public int Count { get; }

    /// <summary>
    /// The unsigned compare rejects negative indexes as well, since -1 becomes 4294967295. A
    /// default value has Count 0, so it throws here before the null array is touched.
    /// </summary>
    public T this[int i] => (uint)i < (uint)Count ? (T)(object)_items![_start + i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>Those on <paramref name="top"/> or below it.</summary>
    public Found<T> Below(SceneObject top) => Count == 0 ? this : _walk!.Below(this, top);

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
