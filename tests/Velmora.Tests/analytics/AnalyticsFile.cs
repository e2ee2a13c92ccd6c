/*
 * Turns the written analytics file into short text lines that tests can compare. Each line of the
 * file is parsed as a JSON document of its own.
 */
using System.Text.Json;
using Velmora.Services.Analytics;

namespace Velmora.Tests.Analytics;

/// <summary>Reads the analytics file of a data folder back as one "event: name=value, ..." line per event.</summary>
internal static class AnalyticsFile
{
    public static List<string> Events(string folder)
    {
        string path = Path.Combine(folder, AnalyticsSdk.FileName);
        // Nothing has been written yet when the file is missing, which counts as no events.
        if (!File.Exists(path))
        {
            return [];
        }
        var events = new List<string>();
        foreach (string line in File.ReadAllLines(path))
        {
            using var document = JsonDocument.Parse(line);
            // User properties share the file but have no "event" field, so they are passed over.
            if (!document.RootElement.TryGetProperty("event", out JsonElement name))
            {
                continue;
            }
            IEnumerable<string> parameters = document.RootElement.GetProperty("parameters").EnumerateArray()
                .Select(p => $"{p.GetProperty("name").GetString()}={Text(p.GetProperty("value"))}");
            // The query over the parameters is lazy and reads from the document, so it has to be
            // joined into text before the document is disposed.
            events.Add($"{name.GetString()}: {string.Join(", ", parameters)}");
        }
        return events;
    }

    /// <summary>
    /// Strings lose their quotes, so a NaN stored as text reads NaN, while numbers keep the digits
    /// they have in the file.
    /// </summary>
    private static string Text(JsonElement value) => value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText();
}
