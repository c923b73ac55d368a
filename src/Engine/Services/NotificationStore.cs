using System.Text.Json;
using System.Text.Json.Serialization;

namespace PlankRacers.Engine;

/// <summary>
/// The file behind <see cref="Notifications"/>: the channels and every kept notification with all its
/// fields, <c>{"nextId":…,"channels":[…],"notifications":[{"id":…,"channelId":…,"shown":…,"notification":{…}}]}</c>.
/// Written whole and atomically (<see cref="DataFile"/>); a file that does not read as a store is
/// moved aside, logged, and read as empty.
/// </summary>
internal static class NotificationStore
{
    public sealed class Content
    {
        public int NextId { get; set; } = 1;
        public List<NotificationChannel> Channels { get; set; } = new();
        public List<ScheduledNotification> Notifications { get; set; } = new();
    }

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        // Texts stay readable in the file (it is never embedded in a web page).
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
    };

    public static Content Load(string path, Log log)
    {
        DataFile.FinishInterruptedWrite(path, bytes => TryParse(bytes, out _, out _), log);
        if (!File.Exists(path)) return new Content();
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($">>> ERROR : notifications file '{path}' cannot be read ({e.Message}); starting with none");
            return new Content();
        }
        if (TryParse(bytes, out var content, out string? problem)) return content!;
        DataFile.MoveAside(path, problem!, log);
        return new Content();
    }

    public static void Save(string path, Content content) =>
        DataFile.WriteAtomically(path, JsonSerializer.SerializeToUtf8Bytes(content, Options));

    private static bool TryParse(byte[] bytes, out Content? content, out string? problem)
    {
        content = null;
        problem = null;
        try
        {
            content = JsonSerializer.Deserialize<Content>(bytes, Options);
            problem = content == null ? "empty" : Check(content);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException) { problem = e.Message; }
        return problem == null;
    }

    // Missing and null fields are refused by the serializer (required members, nullable annotations);
    // what is left is an identifier that is there but empty.
    private static string? Check(Content c)
    {
        foreach (var ch in c.Channels) if (ch.Id.Length == 0) return "a channel has an empty identifier";
        foreach (var n in c.Notifications) if (n.ChannelId.Length == 0) return $"notification {n.Id} has no channel";
        return null;
    }
}
