using Velmora.Engine.UI;

namespace Velmora.UI;

/// <summary>The scores screen's list of rows.</summary>
public sealed class ScoresListView : ListView<ScoresListItemModel>
{
}
