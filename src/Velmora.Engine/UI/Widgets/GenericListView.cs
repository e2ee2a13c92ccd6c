namespace Velmora.Engine.UI;

/// <summary>A list view over any view models.</summary>
public sealed class GenericListView : ListView<ViewModel>
{
}
