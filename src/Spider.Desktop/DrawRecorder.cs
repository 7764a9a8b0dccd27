using System.Numerics;
using Raylib_cs;

namespace Spider.Desktop;

/// <summary>
/// The raylib drawing calls of a frame, kept while a list is given, so that a bare loop can make exactly
/// the same calls without the game around them (the benchmarks compare the two).
/// </summary>
internal static unsafe class DrawRecorder
{
    public enum Call { Clear, Rect, BeginScissor, EndScissor, Texture, Rounded, RoundedLines, Text }

    public readonly record struct Draw(Call call, Rectangle rect = default, Color color = default, Texture2D texture = default,
        float roundness = 0, float thickness = 0, Font font = default, byte[]? text = null, Vector2 at = default, float size = 0);

    /// <summary>Where the calls go while recording; null the rest of the time.</summary>
    public static List<Draw>? Into;

    public static void Add(in Draw d) => Into?.Add(d);

    /// <summary>Makes the recorded calls again, between the caller's BeginDrawing and EndDrawing.</summary>
    public static void Replay(List<Draw> draws)
    {
        foreach (var d in draws)
        {
            switch (d.call)
            {
                case Call.Clear: Raylib.ClearBackground(d.color); break;
                case Call.Rect: Raylib.DrawRectangleRec(d.rect, d.color); break;
                case Call.BeginScissor: Raylib.BeginScissorMode((int)d.rect.X, (int)d.rect.Y, (int)d.rect.Width, (int)d.rect.Height); break;
                case Call.EndScissor: Raylib.EndScissorMode(); break;
                case Call.Texture:
                    Raylib.DrawTexturePro(d.texture, new Rectangle(0, 0, d.texture.Width, d.texture.Height), d.rect, Vector2.Zero, 0, d.color);
                    break;
                case Call.Rounded: Raylib.DrawRectangleRounded(d.rect, d.roundness, 0, d.color); break;
                case Call.RoundedLines: Raylib.DrawRectangleRoundedLinesEx(d.rect, d.roundness, 0, d.thickness, d.color); break;
                case Call.Text:
                    fixed (byte* p = d.text) Raylib.DrawTextEx(d.font, (sbyte*)p, d.at, d.size, 0, d.color);
                    break;
            }
        }
    }
}
