using System.Globalization;
using System.Text.Json;

namespace HouseMiner.Game;

/// <summary>The one member of the time service's answer that the game reads.</summary>
public sealed class ApiResponse
{
    public string? datetime;

    /// <summary>
    /// The answer read from its JSON text, or null when the text holds no JSON object (empty, not JSON,
    /// or JSON of another kind); <paramref name="problem"/> then says which. A "datetime" that is not a
    /// text is left null, as a missing one is.
    /// </summary>
    public static ApiResponse? Read(string body, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(body))
        {
            problem = "the answer is empty";
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the answer is JSON but not an object";
                return null;
            }
            var response = new ApiResponse();
            if (root.TryGetProperty("datetime", out var value) && value.ValueKind == JsonValueKind.String)
                response.datetime = value.GetString();
            return response;
        }
        catch (JsonException e)
        {
            problem = "the answer is not JSON (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>
    /// The moment of a date-time text in <paramref name="zone"/>'s local time: a text with a UTC offset
    /// (ISO 8601) is converted into the zone, a text without one is taken as local time already. The
    /// empty date (year 1) when the text is not a date-time.
    /// </summary>
    public static DateTime LocalMoment(string? text, TimeZoneInfo zone)
    {
        if (string.IsNullOrWhiteSpace(text)) return default;
        var culture = CultureInfo.InvariantCulture;
        // Parsed once without adjustment only to learn whether the text names an offset.
        if (!DateTime.TryParse(text, culture, DateTimeStyles.AdjustToUniversal, out var plain)) return default;
        if (plain.Kind == DateTimeKind.Unspecified) return plain;
        if (!DateTimeOffset.TryParse(text, culture, DateTimeStyles.None, out var moment)) return default;
        return DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(moment.UtcDateTime, zone), DateTimeKind.Unspecified);
    }
}
