using System.Collections;

namespace Korrins.Runtime.Scenes;

/// <summary>
/// A read-only view of a list of objects (an object's children) whose <c>foreach</c> needs no enumerator object,
/// so walking children every frame allocates nothing.
/// </summary>
public readonly struct GameObjectList : IReadOnlyList<GameObject>
{
    private readonly List<GameObject> _list;

    internal GameObjectList(List<GameObject> list)
    {
        _list = list;
    }

    public int Count => _list.Count;

    public GameObject this[int index] => _list[index];

    public List<GameObject>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<GameObject> IEnumerable<GameObject>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
