/*
 * Shows one score row by binding its labels and background one way to the row model it receives as
 * data context.
 */
using Velmora.Engine.UI;

namespace Velmora.UI;

/// <summary>One row of the scores list: four texts bound to its row model and the highlighted background.</summary>
public sealed class ScoresListItemView : View
{
    public Label? Title;
    public Label? Value;
    public Label? Multiplier;
    public Label? Result;
    public Image? Background;

    protected override void OnDataContextChanged(object? context)
    {
        if (context is not ScoresListItemModel row)
        {
            // Another kind of context, null included, adds no bindings here.
            return;
        }
        Text(Title, row.Title);
        Text(Value, row.Value);
        Text(Multiplier, row.Multiplier);
        Text(Result, row.Result);
        if (Background is { } background)
        {
            BindOneWay(row.BackgroundEnabled, enabled => background.Enabled = enabled);
        }
    }

    private void Text(Label? label, R3.ReactiveProperty<string> text)
    {
        // An unassigned label is skipped, so a row lacking one of the texts still binds the
        // others.
        if (label is not null)
        {
            BindOneWay(text, value => label.text = value);
        }
    }
}
