using Spider.Platform;

namespace Spider.Scenes;

/// <summary>Marks the control that the first Enter in its window presses when nothing has the focus yet.</summary>
public sealed class DefaultControl : Component { }
