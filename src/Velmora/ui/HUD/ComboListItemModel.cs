using R3;
using Velmora.Engine.Rendering;

namespace Velmora.UI;

/// <summary>One row of the combo panel: a title and a value, both drawn in the row's colour (white at first).</summary>
public sealed class ComboListItemModel(string title, string value)
{
    public readonly ReactiveProperty<string> title = new(title);
    public readonly ReactiveProperty<string> value = new(value);
    public readonly ReactiveProperty<Color> color = new(Engine.Rendering.Color.White);

    public ReactiveProperty<string> Title => title;

    public ReactiveProperty<string> Value => value;

    public ReactiveProperty<Color> Color => color;
}
