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
            log.Error($">>> ERROR : {Path.GetFileName(path)}: (file): cannot be read ({LogText.Clean(e.Message, 200)}); starting with none");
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
            problem = content == null ? "(file): empty" : Check(content);
        }
        catch (JsonException e) { problem = DataFile.Problem(e); }
        // Invalid UTF-8 inside a text, or a value the records cannot take.
        catch (Exception e) when (e is NotSupportedException or ArgumentException or InvalidOperationException) { problem = $"(file): {LogText.Clean(e.Message, 200)}"; }
        return problem == null;
    }

    // Missing and null fields are refused by the serializer (required members, nullable annotations),
    // but not a null item of a list; what is left is that and an identifier that is there but empty, as
    // "field: problem".
    private static string? Check(Content c)
    {
        for (int i = 0; i < c.Channels.Count; i++)
        {
            if (c.Channels[i] is null) return $"channels[{i}]: null";
            if (c.Channels[i].Id.Length == 0) return $"channels[{i}].id: empty";
        }
        for (int i = 0; i < c.Notifications.Count; i++)
        {
            if (c.Notifications[i] is null) return $"notifications[{i}]: null";
            if (c.Notifications[i].ChannelId.Length == 0) return $"notifications[{i}].channelId: empty";
        }
        return null;
    }
}
