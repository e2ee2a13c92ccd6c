using System.Globalization;
using R3;
using Velmora.Engine.UI;

namespace Velmora.UI;

/// <summary>
/// One row of the scores screen: its title and result, and the counted value with its multiplier when one
/// applies; the summary row is bold and has a highlighted background.
/// </summary>
public sealed class ScoresListItemModel : ViewModel
{
    public const string Bold = "<b>";
    public const string BoldEnd = "</b>";

    public ScoresListItemModel(string title, int value, int multiplier, bool summary)
    {
        Disposables.Add(Title);
        Disposables.Add(Value);
        Disposables.Add(Multiplier);
        Disposables.Add(Result);
        Disposables.Add(BackgroundEnabled);
        BackgroundEnabled.Value = summary;
        Title.Value = title;
        Result.Value = (value * multiplier).ToString(CultureInfo.InvariantCulture);
        if (summary)
        {
            Title.Value = Bold + Title.Value + BoldEnd;
            Result.Value = Bold + Result.Value + BoldEnd;
        }
        if (multiplier < 2)
        {
            return;
        }
        Value.Value = value.ToString(CultureInfo.InvariantCulture);
        Multiplier.Value = "x " + multiplier.ToString(CultureInfo.InvariantCulture);
        if (summary)
        {
            Value.Value = Bold + Value.Value + BoldEnd;
            Multiplier.Value = Bold + Multiplier.Value + BoldEnd;
        }
    }

    public ReactiveProperty<string> Title { get; } = new("");

    public ReactiveProperty<string> Value { get; } = new("");

    public ReactiveProperty<string> Multiplier { get; } = new("");

    public ReactiveProperty<string> Result { get; } = new("");

    public ReactiveProperty<bool> BackgroundEnabled { get; } = new(false);
}
