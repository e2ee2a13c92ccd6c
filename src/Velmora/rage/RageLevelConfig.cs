using System.Globalization;
using System.Text.Json;
using Velmora.Engine.Platform;

namespace Velmora.RageLevels;

/// <summary>
/// The tuning of one rage rung, read from the remote configuration under "rageLevel0" to "rageLevel5". The
/// levels take the bump and coin values and the multipliers; obstacle generation reads the two times.
/// </summary>
public struct RageLevelConfig
{
    public float bumpValue;
    public float coinValue;
    public float increaseMultiplier;
    public float decreaseMultiplier;
    public float reactionTime;
    public float pauseTime;

    /// <summary>
    /// A record with every field 0, overwritten by the fields the JSON object names (names match exactly; others
    /// are ignored). Any finite value is taken as it is; one that is not a finite number would stall the ladder,
    /// so it is refused with an error line naming <paramref name="key"/> and the field, and the field stays 0.
    /// </summary>
    public static RageLevelConfig FromJson(string key, string json)
    {
        var config = default(RageLevelConfig);
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Remote config: [{key}] is not a JSON object; every field stays 0.");
                return config;
            }
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                config.Overwrite(key, property);
            }
        }
        catch (JsonException)
        {
            Log.Error($"Remote config: [{key}] is not a JSON object; every field stays 0.");
        }
        return config;
    }

    /// <summary>Logs the record as applied under <paramref name="key"/>: one line, each field introduced by its own text.</summary>
    public readonly void LogApplied(string key) => Log.Info(CultureInfo.InvariantCulture,
        $"[{key}] applied config: bumpValue: {bumpValue}] applied config: coinValue: {coinValue}] applied config: increaseMultiplier: {increaseMultiplier}] applied config: decreaseMultiplier: {decreaseMultiplier}] applied config: reactionTime: {reactionTime}] applied config: pauseTime: {pauseTime}");

    private void Overwrite(string key, JsonProperty property)
    {
        float value = property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetDouble(out double number) ? (float)number : float.NaN;
        bool finite = float.IsFinite(value);
        if (Set(property.Name, finite ? value : 0f) && !finite)
        {
            Log.Error($"Remote config: [{key}] {property.Name} is not a finite number ({property.Value.GetRawText()}); it stays 0.");
        }
    }

    /// <summary>Sets the field of that name; false when the record has none.</summary>
    private bool Set(string name, float value)
    {
        switch (name)
        {
            case nameof(bumpValue):
                bumpValue = value;
                return true;
            case nameof(coinValue):
                coinValue = value;
                return true;
            case nameof(increaseMultiplier):
                increaseMultiplier = value;
                return true;
            case nameof(decreaseMultiplier):
                decreaseMultiplier = value;
                return true;
            case nameof(reactionTime):
                reactionTime = value;
                return true;
            case nameof(pauseTime):
                pauseTime = value;
                return true;
            default:
                return false;
        }
    }
}
