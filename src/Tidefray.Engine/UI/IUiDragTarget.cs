namespace Tidefray.Engine;

/// <summary>Something the pointer drags (a scroll view, a slider). Points are screen pixels, origin bottom-left.</summary>
internal interface IUiDragTarget
{
    /// <summary>Whether dragging starts at once on press (a slider) rather than after a short move (a scroll view).</summary>
    bool DragsOnPress { get; }

    bool CanDrag { get; }

    void BeginDrag(Vector2 screenPoint);
    void Drag(Vector2 screenPoint, Vector2 screenDelta);
    void EndDrag(Vector2 screenPoint);
}
