using System.Globalization;
using System.Text;
using System.Text.Json;
using Emberwake.Engine;

namespace Emberwake.Game.Flow;

/// <summary>
/// The publisher's analytics entry point. It appends each event, one JSON object a line, to
/// "analytics.jsonl" beside the saved store (nowhere when the store lives in memory), keeps the recent ones
/// for tools and tests, and logs them in development builds. The file is written by <see cref="AnalyticsFile"/>.
/// </summary>
public sealed class PublisherSdk
{
    public const string FileName = "analytics.jsonl";
    private const int KeptEvents = 1000;

    private static PublisherSdk? s_instance;
    // Room for every kept event from the start: grown in play, the list copied itself on a level's end.
    private readonly List<AnalyticsEvent> _events = new(KeptEvents);

    public static PublisherSdk Instance => s_instance ??= new PublisherSdk();

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void TrackProgressionEvent(ProgressionStatus status, string progression01, int score) =>
        Record(new AnalyticsEvent("progression", status, progression01, score));

    public void TrackDesignEvent(string eventName, float eventValue) =>
        Record(new AnalyticsEvent("design", ProgressionStatus.Undefined, eventName, eventValue));

    public void ClearEvents() => _events.Clear();

    private void Record(AnalyticsEvent e)
    {
        if (_events.Count == KeptEvents)
        {
            _events.RemoveAt(0);
        }

        _events.Add(e);

        // Tested first so that a release build does not box the arguments of a line it never prints.
        if (EngineHost.IsDevelopmentBuild)
        {
            Log.Debug("Analytics {0} {1} {2} {3}", e.Kind, e.Status, e.Name, e.Value);
        }

        Append(e);
    }

    private static void Append(AnalyticsEvent e)
    {
        var storePath = EngineHost.Current?.Store.FilePath;
        var folder = storePath is null ? null : Path.GetDirectoryName(storePath);
        if (folder is null)
        {
            return;
        }

        try
        {
            AnalyticsFile.Append(Path.Combine(folder, FileName), ToJson(e));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not write analytics event {0}: {1}", e.Name, ex.Message);
        }
    }

    public static string ToJson(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("type", e.Kind);
            if (e.Kind == "progression")
            {
                json.WriteString("status", e.Status.ToString());
                json.WriteString("progression", e.Name);
                json.WriteNumber("score", (int)e.Value);
            }
            else
            {
                json.WriteString("event", e.Name);
                if (float.IsFinite(e.Value))
                {
                    json.WriteNumber("value", e.Value);
                }
                else
                {
                    // JSON numbers cannot hold NaN or infinities, and the writer throws on them.
                    json.WriteString("value", e.Value.ToString(CultureInfo.InvariantCulture));
                }
            }

            json.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
