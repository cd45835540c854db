/*
 * Plays a parsed script as a coroutine that is advanced once at the end of each frame. Play
 * creates the player, switches Input to scripted mode and registers it with the engine loop;
 * EndOfFrame then resumes Run, which executes commands until one yields. Pointer commands turn
 * their targets into window pixels and pass through Feed, which also remembers the pointer and
 * button for later commands. A failure is thrown inside Run, caught in EndOfFrame and turned into
 * the outcome by Finish, which also gives input back.
 */
using System.Collections;

namespace SmashHeat.Engine.UI;

/// <summary>
/// Plays a <see cref="UiScript"/>: at the end of every frame it feeds the input the next frame
/// will see (the window's own input is ignored meanwhile, see <c>Input.scripted</c>). A
/// failed assertion or a missing element stops the script with an error in the log;
/// <see cref="failed"/> and <see cref="error"/> tell tests and the application.
/// </summary>
public sealed class UiScriptPlayer : EngineSystem
{
    private static Action<string>? _screenshotHandler;

    private readonly UiScript _script;
    private readonly IEnumerator _routine;
    /// <summary>
    /// Last position fed, used as the start of a move and as the place of a release without a
    /// target.
    /// </summary>
    private Vector2 _pointer;
    /// <summary>
    /// Last button state fed, which a move repeats so that it drags after a press and hovers
    /// otherwise.
    /// </summary>
    private bool _held;
    /// <summary>
    /// Script line of the command in progress, kept so that Finish can name it in the error.
    /// </summary>
    private int _line;

    static UiScriptPlayer() => StaticState.Register(static () =>
    {
        _screenshotHandler = null;
        current = null;
    });

    private UiScriptPlayer(UiScript script)
    {
        _script = script;
        // Run is an iterator, so this call executes none of its body; the first command starts at
        // the first MoveNext in EndOfFrame.
        _routine = Run();
        _pointer = Input.mousePosition;
    }

    /// <summary>Saves the next drawn frame to a file; the window backend sets it, headless runs have none.</summary>
    public static Action<string>? screenshotHandler
    {
        get => _screenshotHandler;
        set => _screenshotHandler = value;
    }

    /// <summary>The script started last, if any: the application reads its outcome for its exit code.</summary>
    public static UiScriptPlayer? current { get; private set; }

    public override int Order => 1000;

    public UiScript script => _script;

    public bool finished { get; private set; }

    public bool failed { get; private set; }

    public string? error { get; private set; }

    /// <summary>Screenshots asked for, in order.</summary>
    public List<string> screenshots { get; } = new();

    /// <summary>Starts playing <paramref name="script"/> from the end of the current frame.</summary>
    public static UiScriptPlayer Play(UiScript script)
    {
        var player = new UiScriptPlayer(script);
        current = player;
        Input.scripted = true;
        EngineLoop.AddSystem(player);
        Log.Info($"Script \"{script.name}\" started: {script.commands.Count} commands.");
        return player;
    }

    public static UiScriptPlayer Play(string text, string name = "script") => Play(UiScript.Parse(text, name));

    /// <summary>Runs frames on <paramref name="runner"/> until the script ends; false if it ran out of frames.</summary>
    public bool RunToEnd(HeadlessRunner runner, int maxFrames = 100_000) => runner.RunUntil(() => finished, maxFrames);

    public override void EndOfFrame()
    {
        // Finishing does not remove the player from the loop here, so later calls must do nothing.
        if (finished)
        {
            return;
        }

        try
        {
            // MoveNext returns false after the last command or after quit, and both count as
            // success.
            if (!_routine.MoveNext())
            {
                Finish(null);
            }
        }
        catch (UiScriptFailure e)
        {
            Finish(e.Message);
        }
        catch (Exception e)
        {
            // Unexpected exceptions also become a script failure, with the type name in front. An
            // iterator that has thrown is over and would report a normal end if it were resumed,
            // so the outcome has to be settled here.
            Finish($"{e.GetType().Name}: {e.Message}");
        }
    }

    private void Finish(string? failure)
    {
        finished = true;
        // Lets go of the button in case the script ended after a press, and does so before
        // scripted mode is switched off.
        Input.FeedFromScript(() => Input.SetMouseButton(0, false));
        Input.scripted = false;
        if (failure is null)
        {
            Log.Info($"Script \"{_script.name}\" finished.");
            return;
        }

        failed = true;
        error = $"{_script.name} line {_line}: {failure}";
        Log.Error($"Script failed: {error}");

        // A broken run must not hang an unattended game: it ends, and the exit code says why.
        Application.Quit();
    }

    /// <summary>
    /// Each yield hands one frame to the game. Commands without a yield, such as log, clipboard and
    /// passing assertions, run on into the next command within the same frame.
    /// </summary>
    private IEnumerator Run()
    {
        foreach (var c in _script.commands)
        {
            _line = c.Line;
            switch (c.Op)
            {
                case UiScriptOp.Wait:
                {
                    var until = Time.unscaledTime + c.Seconds;
                    // The small tolerance keeps float rounding from costing an extra frame: if the
                    // summed frame times stop at 0.49995 for a wait of 0.5, the wait is over. A
                    // wait of 0 does not yield.
                    while (Time.unscaledTime + 1e-4f < until)
                    {
                        yield return null;
                    }

                    break;
                }

                case UiScriptOp.WaitFrames:
                    for (var i = 0; i < c.Count; i++)
                    {
                        yield return null;
                    }

                    break;
                case UiScriptOp.WaitFor:
                {
                    var until = Time.unscaledTime + c.Seconds;
                    while (true)
                    {
                        // The search is repeated each frame, so an element created during the wait
                        // is found. It comes before the time check, so an element already shown
                        // costs no frame, and a time-out of 0 still gets one look.
                        var go = UiAutomation.Find(c.Target.path!);
                        if (go is not null && UiAutomation.IsShown(go))
                        {
                            break;
                        }

                        if (Time.unscaledTime >= until)
                        {
                            throw new UiScriptFailure($"\"{c.Target}\" was not shown within {c.Seconds} s");
                        }

                        yield return null;
                    }

                    break;
                }

                case UiScriptOp.Press:
                    Feed(Resolve(c.Target), held: true);
                    // The frame given up here lets the game see the press before a following
                    // command changes the input.
                    yield return null;
                    break;
                case UiScriptOp.Release:
                    // Count is the parser's mark for whether a target was written (0 or 1).
                    // Without this test the default target would resolve to the point 0,0 instead
                    // of leaving the pointer where it is.
                    Feed(c.Count > 0 ? Resolve(c.Target) : _pointer, held: false);
                    yield return null;
                    break;
                case UiScriptOp.Move:
                {
                    // The destination is resolved once, so an element that moves during the glide
                    // is not followed.
                    var to = Resolve(c.Target);
                    foreach (var step in Glide(_pointer, to, c.Seconds))
                    {
                        Feed(step, _held);
                        yield return null;
                    }

                    break;
                }

                case UiScriptOp.Click:
                {
                    var at = Resolve(c.Target);
                    // The pointer arrives with the button up, giving the game a frame at the new
                    // place before the press. Press and release then get a frame each, three in
                    // all.
                    Feed(at, held: false);
                    yield return null;
                    Feed(at, held: true);
                    yield return null;
                    Feed(at, held: false);
                    yield return null;
                    break;
                }

                case UiScriptOp.Drag:
                case UiScriptOp.Swipe:
                {
                    Vector2 from;
                    Vector2 to;
                    if (c.Op == UiScriptOp.Drag)
                    {
                        from = Resolve(c.Target);
                        // Both ends are fixed before the press, so the end point stays put even if
                        // the drag itself moves elements.
                        to = Resolve(c.To);
                    }
                    else
                    {
                        var go = Element(c.Target);
                        var rect = go.GetComponent<RectTransform>()!.GetScreenRect();
                        from = rect.center;
                        // Direction already carries the fraction: swiping left by 0.6 on a
                        // rectangle 300 wide centred at x 270 ends at 270 - 180 = 90.
                        to = from + new Vector2(c.Direction.X * rect.width, c.Direction.Y * rect.height);
                    }

                    Feed(from, held: false);
                    yield return null;
                    // The press gets its own frame at the start point, because the first glide
                    // step already lies away from it.
                    Feed(from, held: true);
                    yield return null;
                    foreach (var step in Glide(from, to, c.Seconds))
                    {
                        Feed(step, held: true);
                        yield return null;
                    }

                    Feed(to, held: false);
                    yield return null;
                    break;
                }

                case UiScriptOp.Type:
                    Input.FeedFromScript(() => Input.AddTypedText(c.Text));
                    yield return null;
                    break;
                case UiScriptOp.Key:
                {
                    var keys = c.Keys!;
                    // The keys go down together and come up together a frame later, so in Ctrl+V
                    // the modifier is down in the same frame as the letter.
                    Input.FeedFromScript(() =>
                    {
                        foreach (var k in keys)
                        {
                            Input.SetKey(k, true);
                        }
                    });
                    yield return null;
                    Input.FeedFromScript(() =>
                    {
                        foreach (var k in keys)
                        {
                            Input.SetKey(k, false);
                        }
                    });
                    yield return null;
                    break;
                }

                case UiScriptOp.Clipboard:
                    Input.clipboard = c.Text;
                    break;
                case UiScriptOp.Screenshot:
                {
                    var path = Path.GetFullPath(c.Text);
                    // The path is recorded even when no handler is set, so the list shows what was
                    // asked for and not what was saved.
                    screenshots.Add(path);
                    if (_screenshotHandler is null)
                    {
                        Log.Warning($"Script screenshot \"{path}\" skipped: no window draws the frames.");
                    }
                    else
                    {
                        _screenshotHandler(path);
                    }

                    // Yielding on both branches keeps the script's timing the same with and
                    // without a window.
                    yield return null;
                    break;
                }

                case UiScriptOp.AssertShown:
                {
                    var go = UiAutomation.Find(c.Target.path!);
                    if (go is null)
                    {
                        throw new UiScriptFailure($"\"{c.Target}\" does not exist or is inactive");
                    }

                    if (!UiAutomation.IsShown(go, out var why))
                    {
                        throw new UiScriptFailure($"\"{c.Target}\" is not shown: {why}");
                    }

                    Log.Info($"Script: \"{c.Target}\" is shown.");
                    break;
                }

                case UiScriptOp.AssertHidden:
                {
                    var go = UiAutomation.Find(c.Target.path!, includeInactive: true);
                    // A path that matches nothing passes too, as does an object that exists but is
                    // inactive or not shown.
                    if (go is not null && UiAutomation.IsShown(go))
                    {
                        throw new UiScriptFailure($"\"{c.Target}\" is shown");
                    }

                    break;
                }

                case UiScriptOp.AssertText:
                {
                    var go = Element(c.Target);
                    var text = UiAutomation.TextOf(go);
                    // The comparison is exact, including case and spaces.
                    if (!string.Equals(text, c.Text, StringComparison.Ordinal))
                    {
                        throw new UiScriptFailure($"\"{c.Target}\" shows \"{text}\", not \"{c.Text}\"");
                    }

                    Log.Info($"Script: \"{c.Target}\" shows \"{c.Text}\".");
                    break;
                }

                case UiScriptOp.Log:
                    Log.Info("Script: " + c.Text);
                    break;
                case UiScriptOp.Quit:
                    Application.Quit();
                    // Leaves the remaining commands unrun and makes MoveNext return false, so the
                    // script finishes as a success in this same frame.
                    yield break;
            }
        }
    }

    /// <summary>
    /// Throws instead of returning null, so callers can rely on the object and its RectTransform.
    /// The target must hold a path, not a point.
    /// </summary>
    private GameObject Element(UiScriptTarget target)
    {
        var go = UiAutomation.Find(target.path!);
        if (go is null)
        {
            throw new UiScriptFailure($"\"{target}\" does not exist or is inactive");
        }

        if (go.GetComponent<RectTransform>() is null)
        {
            throw new UiScriptFailure($"\"{target}\" is not a UI element");
        }

        return go;
    }

    private Vector2 Resolve(UiScriptTarget target)
    {
        if (target.path is null)
        {
            // Fractions scale with the current window: 50%,25% in a 540 by 960 window gives
            // 270,240. Points are not clamped to the window.
            return target.fraction ? new Vector2(target.point.X * Screen.width, target.point.Y * Screen.height) : target.point;
        }

        var go = Element(target);
        if (!UiAutomation.IsShown(go, out var why))
        {
            throw new UiScriptFailure($"\"{target}\" cannot be reached: {why}");
        }

        return UiAutomation.ScreenCenter(go);
    }

    /// <summary>Points from one place to another, one a frame over <paramref name="seconds"/> (at least one step).</summary>
    private static IEnumerable<Vector2> Glide(Vector2 from, Vector2 to, float seconds)
    {
        // The latest frame time serves as the estimate for the whole glide, with 1/60 s standing
        // in when it is zero, which would otherwise be a division by zero.
        var frameTime = Time.unscaledDeltaTime > 0f ? Time.unscaledDeltaTime : 1f / 60f;
        // With 0.25 s and frames of 0.1 s, 2.5 rounds up to 3 steps, at 1/3, 2/3 and the end. Zero
        // seconds gives one step straight to the end; the start point itself is not returned.
        var steps = Math.Max(1, (int)MathF.Ceiling(seconds / frameTime));
        for (var i = 1; i <= steps; i++)
        {
            yield return Vector2.Lerp(from, to, (float)i / steps);
        }
    }

    private void Feed(Vector2 position, bool held)
    {
        // Pointer and button are remembered here, so a command that fed Input directly would leave
        // later moves and releases working from old values.
        _pointer = position;
        _held = held;
        Input.FeedFromScript(() =>
        {
            Input.SetPointerPosition(position);
            Input.SetMouseButton(0, held);
        });
    }

    /// <summary>
    /// Marks failures whose message is already written for the reader, so EndOfFrame reports them
    /// without a type name.
    /// </summary>
    private sealed class UiScriptFailure : Exception
    {
        public UiScriptFailure(string message)
            : base(message)
        {
        }
    }
}
