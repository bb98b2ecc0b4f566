using System.Collections.ObjectModel;

namespace AppCore.Engine;

/// <summary>A read-only wrapper of the engine's current list, made again only when the engine replaces the list.</summary>
internal struct ReadOnlyView<T>
{
    private List<T>? _list;
    private ReadOnlyCollection<T>? _view;

    public IReadOnlyList<T> Of(List<T> list)
    {
        if (!ReferenceEquals(list, _list))
        {
            _list = list;
            _view = list.AsReadOnly();
        }
        return _view!;
    }
}
