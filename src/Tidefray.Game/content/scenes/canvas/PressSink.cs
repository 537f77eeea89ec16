using Tidefray.Engine;

namespace Tidefray.Game.Content.Scenes;

/// <summary>The pressed look of a button: while held under the pointer it sinks a few units and shrinks a little.</summary>
public sealed class PressSink : Behaviour
{
    private Selectable? _control;
    private Vector3 _restScale = Vector3.One;
    private bool _down;

    protected override void Awake()
    {
        _control = GetComponent<Selectable>();
        _restScale = Transform.LocalScale;
    }

    protected override void LateUpdate()
    {
        bool down = _control != null && _control.CurrentState == SelectionState.Pressed;
        if (down == _down) return;
        _down = down;
        Transform.LocalScale = down ? _restScale * 0.94f : _restScale;
    }

    protected override void OnDisable()
    {
        if (_down) Transform.LocalScale = _restScale;
        _down = false;
    }
}
