using System.Numerics;
using Raylib_cs;
using Trampoline.Desktop.Rendering;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.UI;
using PlatformColor = Trampoline.Platform.Rendering.Color;
using Image = Trampoline.Platform.UI.Image;
using RaylibColor = Raylib_cs.Color;
using RaylibFont = Raylib_cs.Font;

namespace Trampoline.Desktop.UI;

/// <summary>
/// Draws every canvas over the 3D picture, in the event system's order (world-space panels first, then
/// screen-space canvases by sorting order, each in hierarchy order): images as textured quads
/// (<c>DrawTexturePro</c>, or triangle fans for radial fills and turned or world-space pictures), text with the
/// Inter font rasterised at its pixel size, and scissor clipping under masks. World-space panels are drawn in
/// 3D with their canvas's camera, depth-tested against the scene the camera left in the depth buffer (so a
/// body in front of a panel hides it) without writing depth themselves (so a panel's own pictures and labels,
/// all in one plane, layer in hierarchy order instead of fighting).
/// </summary>
internal sealed class UiOverlay : IOverlayPass, IDisposable
{
    private readonly UiFontCache fonts;
    private readonly Vector3[] corners = new Vector3[4];
    private Rect? activeClip;
    private Camera? worldCamera;
    private System.Numerics.Matrix4x4 screenProjection;
    private System.Numerics.Matrix4x4 screenModelView;

    public UiOverlay()
    {
        fonts = new UiFontCache(InterFonts.Load());
        TextMeasurement.Measurer = fonts;
    }

    public int Order => 0;

    public void Draw(OverlayContext context)
    {
        var system = context.Engine.FindSystem<EventSystem>();
        if (system is null)
        {
            return;
        }

        fonts.BeginFrame();
        activeClip = null;
        Rlgl.DisableBackfaceCulling();
        try
        {
            foreach (var item in system.GetDrawList())
            {
                DrawItem(context, item);
            }
        }
        finally
        {
            SetClip(context, null);
            LeaveWorld(context);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    public void Dispose() => fonts.Dispose();

    private void DrawItem(OverlayContext context, UIDrawItem item)
    {
        var graphic = item.Graphic;
        if (graphic.IsDestroyed || !graphic.isActiveAndEnabled)
        {
            return;
        }

        var alpha = CanvasGroup.AlphaFor(graphic.gameObject);
        var tint = graphic.drawColor;
        if (tint.a * alpha <= 0.001f && graphic is not Text)
        {
            return;
        }

        var root = item.Canvas.rootCanvas;
        var camera = root.renderMode == RenderMode.WorldSpace ? root.worldCamera ?? Camera.main : null;
        if (root.renderMode == RenderMode.WorldSpace && camera is null)
        {
            return;
        }

        if (camera is not null)
        {
            EnterWorld(context, camera);
        }
        else
        {
            LeaveWorld(context);
        }

        SetClip(context, item.ScreenClip);
        var projector = new Projector(context, camera);
        switch (graphic)
        {
            case Image image:
                DrawImage(context, projector, image, tint, alpha);
                break;
            case RawImage raw:
                DrawQuad(context, projector, raw.rectTransform, raw.rectTransform.rect, context.Texture(raw.texture), raw.uvRect, Convert(tint, alpha));
                break;
            case Text text when projector.IsWorld:
                DrawWorldText(projector, text, graphic.stateTint, alpha);
                break;
            case Text text:
                DrawText(projector, text, graphic.stateTint, alpha);
                break;
        }
    }

    private void DrawImage(OverlayContext context, Projector projector, Image image, PlatformColor tint, float alpha)
    {
        var sprite = image.activeSprite;
        var texture = context.Texture(sprite?.texture);
        var uv = sprite?.UvRect() ?? new Rect(0f, 0f, 1f, 1f);
        var color = Convert(tint, alpha);
        if (image.type == Image.Type.Simple)
        {
            DrawQuad(context, projector, image.rectTransform, image.GetDrawRect(), texture, uv, color);
            return;
        }

        var fan = image.GetFillFan();
        if (fan.Count < 3)
        {
            return;
        }

        var matrix = image.rectTransform.transform.localToWorldMatrix;
        var points = new Vector3[fan.Count];
        var uvs = new Vector2[fan.Count];
        for (var i = 0; i < fan.Count; i++)
        {
            if (!projector.ToDrawSpace(Vector3.Transform(new Vector3(fan[i].Position, 0f), matrix), out points[i]))
            {
                return;
            }

            uvs[i] = new Vector2(uv.x + fan[i].Uv.X * uv.width, uv.y + fan[i].Uv.Y * uv.height);
        }

        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 1; i + 1 < fan.Count; i++)
        {
            // One triangle of the fan as a quad with its last corner doubled.
            Rlgl.CheckRenderBatchLimit(4);
            Vertex(points[0], uvs[0]);
            Vertex(points[i], uvs[i]);
            Vertex(points[i + 1], uvs[i + 1]);
            Vertex(points[i + 1], uvs[i + 1]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A rectangle of a texture; <paramref name="uv"/> is bottom-left based, as the textures are stored bottom row first.</summary>
    private void DrawQuad(OverlayContext context, Projector projector, RectTransform rect, Rect local, Raylib_cs.Texture2D texture, Rect uv, RaylibColor color)
    {
        var matrix = rect.transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(local.xMin, local.yMin, 0f), matrix);
        corners[1] = Vector3.Transform(new Vector3(local.xMin, local.yMax, 0f), matrix);
        corners[2] = Vector3.Transform(new Vector3(local.xMax, local.yMax, 0f), matrix);
        corners[3] = Vector3.Transform(new Vector3(local.xMax, local.yMin, 0f), matrix);

        var screen = new Vector3[4];
        for (var i = 0; i < 4; i++)
        {
            if (!projector.ToDrawSpace(corners[i], out screen[i]))
            {
                return;
            }
        }

        // Upright as well as axis-aligned: a picture turned half a turn (or mirrored) goes through the quad below.
        var axisAligned = MathF.Abs(screen[0].X - screen[1].X) < 0.01f && MathF.Abs(screen[1].Y - screen[2].Y) < 0.01f &&
                          screen[1].Y < screen[0].Y && screen[2].X > screen[1].X;
        if (axisAligned && !projector.IsWorld)
        {
            // Raylib's 2D space runs top-down: the picture's top edge is the smaller y.
            var left = MathF.Min(screen[0].X, screen[2].X);
            var right = MathF.Max(screen[0].X, screen[2].X);
            var top = MathF.Min(screen[0].Y, screen[1].Y);
            var bottom = MathF.Max(screen[0].Y, screen[1].Y);
            var source = new Rectangle(uv.x * texture.Width, uv.y * texture.Height, uv.width * texture.Width, -uv.height * texture.Height);
            Raylib.DrawTexturePro(texture, source, new Rectangle(left, top, right - left, bottom - top), Vector2.Zero, 0f, color);
            return;
        }

        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var uvs = new[] { new Vector2(uv.xMin, uv.yMin), new Vector2(uv.xMin, uv.yMax), new Vector2(uv.xMax, uv.yMax), new Vector2(uv.xMax, uv.yMin) };
        for (var i = 0; i < 4; i++)
        {
            Vertex(screen[i], uvs[i]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText(Projector projector, Text text, PlatformColor stateTint, float alpha)
    {
        if (text.text.Length == 0)
        {
            return;
        }

        var layout = text.GetLayout();
        var rect = text.rectTransform.rect;
        var transform = text.rectTransform.transform;
        var matrix = transform.localToWorldMatrix;
        foreach (var line in layout.Lines)
        {
            foreach (var run in line.Runs)
            {
                var lineHeight = TextMeasurement.Measurer.LineHeight(text.font, run.FontSize) * text.lineSpacing;
                var localTop = rect.yMax - line.Top - (line.Height - lineHeight) / 2f - (lineHeight - run.FontSize) / 2f;
                var anchor = Vector3.Transform(new Vector3(rect.xMin + run.X, localTop, 0f), matrix);
                var below = Vector3.Transform(new Vector3(rect.xMin + run.X, localTop - run.FontSize, 0f), matrix);
                var along = Vector3.Transform(new Vector3(rect.xMin + run.X + 1f, localTop, 0f), matrix);
                if (!projector.ToScreen(anchor, out var topLeft) || !projector.ToScreen(below, out var bottomLeft) || !projector.ToScreen(along, out var step))
                {
                    continue;
                }

                var pixelSize = Vector2.Distance(topLeft, bottomLeft);
                if (pixelSize < 1f)
                {
                    continue;
                }

                var font = fonts.Get(text.font, run.Style, (int)MathF.Round(pixelSize));
                var rotation = MathF.Atan2(step.Y - topLeft.Y, step.X - topLeft.X) * 180f / MathF.PI;
                var color = Convert(run.Color * stateTint, alpha);
                if (MathF.Abs(rotation) < 0.01f)
                {
                    Raylib.DrawTextEx(font, run.Text, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), pixelSize, 0f, color);
                }
                else
                {
                    Raylib.DrawTextPro(font, run.Text, topLeft, Vector2.Zero, rotation, pixelSize, 0f, color);
                }
            }
        }
    }

    /// <summary>
    /// A label of a world-space panel: each glyph a quad in the panel's plane, from the face rasterised at the
    /// size the label shows on screen, so it is as sharp as screen text and foreshortens with the panel.
    /// </summary>
    private void DrawWorldText(Projector projector, Text text, PlatformColor stateTint, float alpha)
    {
        if (text.text.Length == 0)
        {
            return;
        }

        var layout = text.GetLayout();
        var rect = text.rectTransform.rect;
        var matrix = text.rectTransform.transform.localToWorldMatrix;
        foreach (var line in layout.Lines)
        {
            foreach (var run in line.Runs)
            {
                var lineHeight = TextMeasurement.Measurer.LineHeight(text.font, run.FontSize) * text.lineSpacing;
                var localTop = rect.yMax - line.Top - (line.Height - lineHeight) / 2f - (lineHeight - run.FontSize) / 2f;
                var left = rect.xMin + run.X;
                if (!projector.ToScreen(Vector3.Transform(new Vector3(left, localTop, 0f), matrix), out var top) ||
                    !projector.ToScreen(Vector3.Transform(new Vector3(left, localTop - run.FontSize, 0f), matrix), out var bottom))
                {
                    continue;
                }

                var pixelSize = Vector2.Distance(top, bottom);
                if (pixelSize < 1f)
                {
                    continue;
                }

                var font = fonts.Get(text.font, run.Style, (int)MathF.Round(pixelSize));
                var color = Convert(run.Color * stateTint, alpha);
                DrawGlyphs(font, run.Text, left, localTop, run.FontSize / MathF.Max(1, font.BaseSize), matrix, color);
            }
        }
    }

    /// <summary>The glyphs of <paramref name="text"/> from (<paramref name="x"/>, <paramref name="top"/>) in a panel's local units, laid out as raylib lays out a line.</summary>
    private void DrawGlyphs(RaylibFont font, string text, float x, float top, float scale, System.Numerics.Matrix4x4 matrix, RaylibColor color)
    {
        var atlas = font.Texture;
        var padding = font.GlyphPadding;
        Rlgl.SetTexture(atlas.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        foreach (var rune in text.EnumerateRunes())
        {
            var codepoint = rune.Value;
            var glyph = Raylib.GetGlyphInfo(font, codepoint);
            var cell = Raylib.GetGlyphAtlasRec(font, codepoint);
            if (codepoint is not (' ' or '\t'))
            {
                var x0 = x + (glyph.OffsetX - padding) * scale;
                var y0 = top - (glyph.OffsetY - padding) * scale;
                var x1 = x0 + (cell.Width + 2 * padding) * scale;
                var y1 = y0 - (cell.Height + 2 * padding) * scale;
                var u0 = (cell.X - padding) / atlas.Width;
                var v0 = (cell.Y - padding) / atlas.Height;
                var u1 = (cell.X + cell.Width + padding) / atlas.Width;
                var v1 = (cell.Y + cell.Height + padding) / atlas.Height;
                var quad = new[]
                {
                    (Vector3.Transform(new Vector3(x0, y1, 0f), matrix), new Vector2(u0, v1)),
                    (Vector3.Transform(new Vector3(x0, y0, 0f), matrix), new Vector2(u0, v0)),
                    (Vector3.Transform(new Vector3(x1, y0, 0f), matrix), new Vector2(u1, v0)),
                    (Vector3.Transform(new Vector3(x1, y1, 0f), matrix), new Vector2(u1, v1)),
                };
                Rlgl.CheckRenderBatchLimit(4);
                foreach (var (corner, uv) in quad)
                {
                    Vertex(corner, uv);
                }
            }

            x += (glyph.AdvanceX == 0 ? cell.Width : glyph.AdvanceX) * scale;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void SetClip(OverlayContext context, Rect? clip)
    {
        if (activeClip == clip)
        {
            return;
        }

        if (activeClip is not null)
        {
            Raylib.EndScissorMode();
        }

        activeClip = clip;
        if (clip is { } r)
        {
            var x = (int)MathF.Floor(r.xMin);
            var y = (int)MathF.Floor(context.ToRaylibY(r.yMax));
            var width = Math.Max(0, (int)MathF.Ceiling(r.xMax) - x);
            var height = Math.Max(0, (int)MathF.Ceiling(context.ToRaylibY(r.yMin)) - y);
            Raylib.BeginScissorMode(x, y, width, height);
        }
    }

    private void Vertex(Vector3 position, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        if (worldCamera is not null)
        {
            Rlgl.Vertex3f(position.X, position.Y, position.Z);
        }
        else
        {
            Rlgl.Vertex2f(position.X, position.Y);
        }
    }

    /// <summary>
    /// Switches drawing to <paramref name="camera"/>'s 3D view over its viewport, depth-tested against what the
    /// camera drew but leaving the depth buffer as it is.
    /// </summary>
    private void EnterWorld(OverlayContext context, Camera camera)
    {
        if (worldCamera == camera)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (worldCamera is null)
        {
            screenProjection = Rlgl.GetMatrixProjection();
            screenModelView = Rlgl.GetMatrixModelview();
        }

        worldCamera = camera;
        var r = camera.rect;
        var x0 = (int)MathF.Round(Math.Clamp(r.xMin, 0f, 1f) * context.ScreenWidth);
        var y0 = (int)MathF.Round(Math.Clamp(r.yMin, 0f, 1f) * context.ScreenHeight);
        var x1 = (int)MathF.Round(Math.Clamp(r.xMax, 0f, 1f) * context.ScreenWidth);
        var y1 = (int)MathF.Round(Math.Clamp(r.yMax, 0f, 1f) * context.ScreenHeight);
        var width = Math.Max(1, x1 - x0);
        var height = Math.Max(1, y1 - y0);
        Rlgl.Viewport(x0, y0, width, height);
        var (view, projection) = GlSpace.CameraMatrices(camera, (float)width / height);
        Rlgl.SetMatrixModelView(GlSpace.ToUniform(view));
        Rlgl.SetMatrixProjection(GlSpace.ToUniform(projection));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
    }

    /// <summary>Back to raylib's 2D screen drawing after world-space panels.</summary>
    private void LeaveWorld(OverlayContext context)
    {
        if (worldCamera is null)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        worldCamera = null;
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetMatrixProjection(screenProjection);
        Rlgl.SetMatrixModelView(screenModelView);
        _ = context;
    }

    private static RaylibColor Convert(PlatformColor color, float alpha) => new(
        (byte)Math.Clamp(MathF.Round(color.r * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(color.g * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(color.b * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(color.a * alpha * 255f), 0f, 255f));

    /// <summary>
    /// Where a canvas's world points are drawn: screen-space canvases in raylib's top-down screen pixels (z 0 is
    /// the 2D batch's own depth), world-space ones as they are, under the camera's matrices (see <see cref="EnterWorld"/>).
    /// </summary>
    private readonly struct Projector(OverlayContext context, Camera? camera)
    {
        public bool IsWorld => camera is not null;

        public Camera? Camera => camera;

        public bool ToDrawSpace(Vector3 world, out Vector3 drawn)
        {
            if (camera is null)
            {
                drawn = new Vector3(world.X, context.ToRaylibY(world.Y), 0f);
                return true;
            }

            drawn = world;
            return true;
        }

        /// <summary>A world point in raylib's top-down screen pixels; false behind the camera.</summary>
        public bool ToScreen(Vector3 world, out Vector2 screen)
        {
            if (camera is null)
            {
                screen = new Vector2(world.X, context.ToRaylibY(world.Y));
                return true;
            }

            var projected = camera.WorldToScreenPoint(world);
            screen = new Vector2(projected.X, context.ToRaylibY(projected.Y));
            return projected.Z > 0f;
        }
    }
}
