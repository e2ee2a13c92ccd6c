/*
 * Shows one combo row by binding its two labels to the row model's title, value and colour. The
 * constructor makes the three handlers, and each new row model given as data context is bound
 * through them, so later changes to the model reach the labels without a new binding.
 */
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.UI;

/// <summary>One combo row: its title and value texts, both in the row's colour.</summary>
public sealed class ComboListItemView : View
{
    public Label? Title { get; set; }

    public Label? Value { get; set; }

    // Made once: a pooled row is bound again for every combo.
    private readonly Action<string> showTitle;
    private readonly Action<string> showValue;
    private readonly Action<Color> showColor;

    public ComboListItemView()
    {
        showTitle = ShowTitle;
        showValue = ShowValue;
        showColor = ShowColor;
    }

    protected override void OnDataContextChanged(object? context)
    {
        // A null context, or one of another type, binds nothing here.
        if (context is not ComboListItemModel model)
        {
            return;
        }
        BindOneWay(model.Title, showTitle);
        BindOneWay(model.Value, showValue);
        BindOneWay(model.Color, showColor);
    }

    private void ShowTitle(string title)
    {
        if (Title is { } label)
        {
            label.text = title;
        }
    }

    private void ShowValue(string value)
    {
        if (Value is { } label)
        {
            label.text = value;
        }
    }

    private void ShowColor(Color color)
    {
        // Each label is checked separately, so a row with just one of them still turns green or
        // red.
        if (Title is { } title)
        {
            title.color = color;
        }
        if (Value is { } value)
        {
            value.color = color;
        }
    }
}
