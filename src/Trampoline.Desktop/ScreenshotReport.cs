using System.Numerics;
using System.Text.Json;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.UI;

namespace Trampoline.Desktop;

/// <summary>
/// What a saved screenshot should show, written beside it as "NAME.png.json" so that a check can compare the picture
/// with the scene: the screen rectangle and colour of every button on screen, and the rectangle the jumper (the
/// object tagged "Diver") covers through the main camera. Rectangles are [x, y, width, height] in image pixels with
/// the origin at the top-left, as the PNG's rows run.
/// </summary>
internal static class ScreenshotReport
{
    /// <summary>The tag of the object whose picture the check looks for.</summary>
    public const string SubjectTag = "Diver";

    public static void Write(Engine engine, string screenshotPath, int width, int height)
    {
        try
        {
            using var file = File.Create(screenshotPath + ".json");
            using var json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true });
            json.WriteStartObject();
            json.WriteNumber("width", width);
            json.WriteNumber("height", height);
            json.WriteStartArray("buttons");
            foreach (var root in engine.Scenes.Active.GetRootGameObjects())
            {
                foreach (var button in root.GetComponentsInChildren<Button>())
                {
                    WriteButton(json, button, height);
                }
            }

            json.WriteEndArray();
            if (SubjectRect(height) is { } subject)
            {
                WriteRect(json, "subject", subject);
            }

            json.WriteEndObject();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The screenshot's report {screenshotPath}.json could not be written: {e.Message}");
        }
    }

    private static void WriteButton(Utf8JsonWriter json, Button button, int height)
    {
        if (button.targetGraphic is not { } graphic || !button.isActiveAndEnabled)
        {
            return;
        }

        var r = button.rectTransform.GetWorldRect();
        var colour = (Color32)(graphic.color * button.colors.normalColor);
        json.WriteStartObject();
        json.WriteString("name", button.name);
        json.WriteStartArray("rect");
        json.WriteNumberValue(Math.Round(r.xMin, 1));
        json.WriteNumberValue(Math.Round(height - r.yMax, 1));
        json.WriteNumberValue(Math.Round(r.width, 1));
        json.WriteNumberValue(Math.Round(r.height, 1));
        json.WriteEndArray();
        json.WriteStartArray("colour");
        json.WriteNumberValue(colour.r);
        json.WriteNumberValue(colour.g);
        json.WriteNumberValue(colour.b);
        json.WriteNumberValue(colour.a);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>The screen rectangle (top-left origin) around every renderer of the subject in front of the main camera.</summary>
    private static (float X, float Y, float Width, float Height)? SubjectRect(int height)
    {
        if (Camera.main is not { } camera || GameObject.FindWithTag(SubjectTag) is not { } subject)
        {
            return null;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var renderer in subject.GetComponentsInChildren<Renderer>())
        {
            var bounds = renderer.bounds;
            for (var corner = 0; corner < 8; corner++)
            {
                var world = bounds.center + (bounds.extents * new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1));
                var screen = camera.WorldToScreenPoint(world);
                if (screen.Z <= 0f)
                {
                    continue;
                }

                min = Vector2.Min(min, new Vector2(screen.X, height - screen.Y));
                max = Vector2.Max(max, new Vector2(screen.X, height - screen.Y));
            }
        }

        return min.X > max.X ? null : (min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static void WriteRect(Utf8JsonWriter json, string name, (float X, float Y, float Width, float Height) rect)
    {
        json.WriteStartArray(name);
        foreach (var value in new[] { rect.X, rect.Y, rect.Width, rect.Height })
        {
            json.WriteNumberValue(Math.Round(value, 1));
        }

        json.WriteEndArray();
    }
}
