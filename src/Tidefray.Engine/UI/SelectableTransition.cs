namespace Tidefray.Engine;

/// <summary>How a control shows its state: by tinting its target graphic, or not at all.</summary>
public enum SelectableTransition { None, ColorTint }
