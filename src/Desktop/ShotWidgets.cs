using System.Text.Json;
using PlankRacers.Engine;

namespace PlankRacers.Desktop;

/// <summary>
/// The screen widgets of a screenshot's sidecar: every image and label drawn on a screen canvas, by its
/// path of object names under the canvas ("Canvas/Game/NextLevel/Face"), with the rectangle it covers on
/// the picture (pixels from the top left) and its opacity. Checks of where things are on a picture read
/// these instead of fixed pixel boxes, so they follow the layout to any window size.
/// </summary>
internal static class ShotWidgets
{
    public static void Write(Utf8JsonWriter w, Runtime runtime)
    {
        var ui = runtime.GetSystem<UiSystem>();
        w.WriteStartArray("widgets");
        if (ui != null)
        {
            var items = new List<UiDrawItem>(256);
            ui.Prepare();
            ui.BuildDrawList(items);
            float height = runtime.Screen.Height;
            foreach (var item in items)
            {
                if (item.Canvas.Mode != CanvasMode.Screen || item.Graphic.Rect is not UiRect rect) continue;
                w.WriteStartObject();
                w.WriteString("path", PathOf(item.Graphic.Owner, item.Canvas.Owner));
                if (item.Graphic is Text text) w.WriteString("text", text.Value);
                w.WriteNumber("alpha", MathF.Round(item.Alpha, 2));
                WriteFields(w, rect.ScreenRect, height);
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
    }

    /// <summary>Writes a rectangle given in window pixels from the bottom left as an object of picture pixels from the top left.</summary>
    public static void WriteRect(Utf8JsonWriter w, string name, RectF r, float screenHeight)
    {
        w.WriteStartObject(name);
        WriteFields(w, r, screenHeight);
        w.WriteEndObject();
    }

    private static void WriteFields(Utf8JsonWriter w, RectF r, float screenHeight)
    {
        w.WriteNumber("x", MathF.Round(r.X));
        w.WriteNumber("y", MathF.Round(screenHeight - r.Y - r.Height));
        w.WriteNumber("w", MathF.Round(r.Width));
        w.WriteNumber("h", MathF.Round(r.Height));
    }

    private static string PathOf(SceneObject o, SceneObject canvas)
    {
        var names = new Stack<string>();
        for (var n = o.Node; n != null; n = n.Parent)
        {
            names.Push(n.Owner.Name);
            if (n.Owner == canvas) break;
        }
        return string.Join("/", names);
    }
}
