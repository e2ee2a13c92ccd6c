using System.Collections.ObjectModel;
using System.Collections.Specialized;
using System.ComponentModel;

namespace Velmora.Engine.UI;

/// <summary>
/// An observable collection for lists that are emptied and filled again with the same items in the same places,
/// such as pooled rows: the add notification of each index is kept and raised again while the same item is added
/// there, so refilling the list allocates nothing. Other changes notify as usual.
/// </summary>
public class RefillableObservableCollection<T> : ObservableCollection<T> where T : class
{
    private static readonly PropertyChangedEventArgs CountChanged = new(nameof(Count));
    private static readonly PropertyChangedEventArgs IndexerChanged = new("Item[]");

    private readonly List<NotifyCollectionChangedEventArgs?> adds = [];

    protected override void InsertItem(int index, T item)
    {
        CheckReentrancy();
        Items.Insert(index, item);
        OnPropertyChanged(CountChanged);
        OnPropertyChanged(IndexerChanged);
        OnCollectionChanged(AddNotification(index, item));
    }

    private NotifyCollectionChangedEventArgs AddNotification(int index, T item)
    {
        while (adds.Count <= index)
        {
            adds.Add(null);
        }
        if (adds[index] is not { } added || !ReferenceEquals(added.NewItems![0], item))
        {
            added = new NotifyCollectionChangedEventArgs(NotifyCollectionChangedAction.Add, item, index);
            adds[index] = added;
        }
        return added;
    }
}
