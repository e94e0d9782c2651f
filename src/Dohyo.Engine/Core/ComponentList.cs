namespace Dohyo.Engine.Core;

/// <summary>
/// The components that receive one hook each frame. Removal leaves a hole that is closed after
/// the pass, so a component can leave the list from inside its own hook without allocating.
/// </summary>
internal sealed class ComponentList
{
    private readonly List<Component?> _items = new(64);
    private int _holes;

    public int Count => _items.Count;

    public Component? this[int index] => _items[index];

    public void Add(Component component) => _items.Add(component);

    public void Remove(Component component)
    {
        var index = _items.IndexOf(component);
        if (index >= 0)
        {
            _items[index] = null;
            _holes++;
        }
    }

    public void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        _holes = 0;
        _items.RemoveAll(static c => c is null);
    }
}
