using Velmora.Engine.UI;

namespace Velmora.UI;

/// <summary>The combo panel's rows, one item view per <see cref="ComboListItemModel"/>.</summary>
public sealed class ComboListView : ListView<ComboListItemModel>
{
}
