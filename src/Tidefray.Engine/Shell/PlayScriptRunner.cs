namespace Tidefray.Engine;

/// <summary>
/// Plays a <see cref="PlayScript"/> into a host's input, one frame at a time: call <see cref="BeforeFrame"/> before
/// every frame. A tap holds the pointer for two frames and releases it on the third; a swipe moves 90 reference
/// pixels in three frames from the middle of the screen; a drag moves evenly over its time; a key is held for one
/// frame. While a pointer command runs it overrides the real mouse; keys are added to those really held.
/// "shot" takes one frame (the one saved), "quit" none.
/// </summary>
public sealed class PlayScriptRunner
{
    private const int SwipeMoves = 3;
    private const float SwipeStep = 30f;

    private readonly PlayScript _script;
    private readonly Action<string> _shot;
    private int _index;
    private int _phase;
    private float _elapsed;
    private KeyCode _heldKey = KeyCode.None;

    /// <param name="shot">Called with the file of a "shot" line; the frame drawn next is the one to save.</param>
    public PlayScriptRunner(PlayScript script, Action<string> shot)
    {
        _script = script ?? throw new ArgumentNullException(nameof(script));
        _shot = shot ?? throw new ArgumentNullException(nameof(shot));
    }

    /// <summary>Whether the last frame's part of the script set the pointer (a tap, swipe or drag).</summary>
    public bool PointerDriven { get; private set; }

    /// <summary>Where the script put the pointer last (window pixels, origin bottom-left).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Every line has been played.</summary>
    public bool Finished => _index >= _script.Steps.Count;

    /// <summary>The line being played, or null when finished.</summary>
    public PlayScriptStep? Current => Finished ? null : _script.Steps[_index];

    /// <summary>Writes this frame's part of the script into <paramref name="input"/>.</summary>
    /// <param name="deltaTime">Real seconds the coming frame stands for.</param>
    /// <param name="width">Window width in pixels.</param>
    /// <param name="height">Window height in pixels.</param>
    public void BeforeFrame(InputState input, float deltaTime, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(input);
        PointerDriven = false;
        if (_heldKey != KeyCode.None)
        {
            input.KeysDown.Remove(_heldKey);
            _heldKey = KeyCode.None;
        }
        while (!Finished)
        {
            if (PlayFrame(_script.Steps[_index], input, deltaTime, width, height))
            {
                _phase++;
                return;
            }
            _index++;
            _phase = 0;
            _elapsed = 0f;
        }
    }

    /// <summary>Applies one frame of the step; false when the step is over (and took nothing of this frame).</summary>
    private bool PlayFrame(PlayScriptStep step, InputState input, float dt, int width, int height)
    {
        switch (step.Verb)
        {
            case PlayScriptVerb.Wait:
                if (_elapsed >= step.Seconds - 1e-4f) return false;
                _elapsed += dt;
                return true;

            case PlayScriptVerb.Tap:
                if (_phase > 2) return false;
                Pointer(input, step.From, _phase < 2, width, height);
                return true;

            case PlayScriptVerb.Swipe:
            {
                if (_phase > SwipeMoves + 1) return false;
                var start = new Vector2(PlayScript.ReferenceWidth * 0.5f, PlayScript.ReferenceHeight * 0.5f);
                int moves = Math.Min(_phase, SwipeMoves);
                // Reference y grows downwards: an upward swipe lowers it.
                var at = start + new Vector2(0f, (step.Up ? -1f : 1f) * SwipeStep * moves);
                Pointer(input, at, _phase <= SwipeMoves, width, height);
                return true;
            }

            case PlayScriptVerb.Drag:
            {
                if (_phase == 0)
                {
                    Pointer(input, step.From, true, width, height);
                    return true;
                }
                if (_elapsed >= step.Seconds)
                {
                    if (_elapsed > step.Seconds + 1f) return false; // released last frame
                    Pointer(input, step.To, false, width, height);
                    _elapsed = step.Seconds + 2f;
                    return true;
                }
                _elapsed = MathF.Min(_elapsed + dt, step.Seconds);
                var at = Vector2.Lerp(step.From, step.To, _elapsed / step.Seconds);
                Pointer(input, at, true, width, height);
                return true;
            }

            case PlayScriptVerb.Key:
                if (_phase == 0)
                {
                    // Leave a key the player really holds alone when this press ends.
                    if (input.KeysDown.Add(step.Key)) _heldKey = step.Key;
                    return true;
                }
                return _phase == 1; // one frame with the key up, so the next press of the same key is a new press

            case PlayScriptVerb.Type:
                if (_phase == 0)
                {
                    input.TypedText += step.Text;
                    return true;
                }
                return false;

            case PlayScriptVerb.Shot:
                // The shot takes the coming frame, drawn before anything later in the script happens.
                if (_phase > 0) return false;
                _shot(step.Path);
                return true;

            case PlayScriptVerb.Quit:
                Application.Quit();
                return false;

            default:
                return false;
        }
    }

    /// <summary>Reference point (top-left origin, 1280×720) to window pixels with the origin at the bottom left.</summary>
    public static Vector2 ToWindow(Vector2 reference, int width, int height) =>
        new(reference.X * width / PlayScript.ReferenceWidth, height - reference.Y * height / PlayScript.ReferenceHeight);

    private void Pointer(InputState input, Vector2 reference, bool down, int width, int height)
    {
        input.PointerPosition = ToWindow(reference, width, height);
        input.PointerDown = down;
        PointerDriven = true;
        PointerPosition = input.PointerPosition;
    }
}
