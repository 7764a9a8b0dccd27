namespace Spider.Platform;

/// <summary>A rectangle in screen pixels, origin top-left.</summary>
public readonly record struct PixelRect(float x, float y, float width, float height);

public readonly record struct GuiLabel(PixelRect rect, string text, int fontSize, Color color, TextAlign alignment);

/// <summary>Immediate-mode drawing, valid inside an OnGUI hook.</summary>
public static class Gui
{
    public static void Label(PixelRect rect, string text, int fontSize, Color color, TextAlign alignment = TextAlign.UpperLeft) =>
        Engine.Current.GuiCommands.Add(new GuiLabel(rect, text, fontSize, color, alignment));
}
