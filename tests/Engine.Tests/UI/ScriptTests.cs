/*
 * Checks the text scripts that drive the UI like a user. UiScript.Parse rejects unreadable lines,
 * UiScriptPlayer.Play starts a script, and RunToEnd steps the runner until the script ends, within
 * a limit of frames. Elements are addressed by a path that starts with the canvas name, such as
 * Form/Send. RunToEnd also returns true for a script that failed, so player.failed has to be
 * checked separately.
 */
using SmashHeat.Engine.UI;

namespace SmashHeat.Engine.Tests.UI;

[Collection("Engine")]
public sealed class ScriptTests : UiTest
{
    [Fact]
    public void AScriptClicksTypesAndChecksByElementPath()
    {
        var canvas = NewCanvas("Form");
        var toggle = UiBuilder.CreateToggle("Agree", canvas.transform, "Agree");
        // Moves the toggle up, as the button is moved down below, so that the three controls do
        // not cover each other's click points.
        toggle.rectTransform.anchoredPosition = new Vector2(0f, 400f);
        var field = UiBuilder.CreateInputField("Name", canvas.transform, "Your name", characterLimit: 8);
        var send = UiBuilder.CreateButton("Send", canvas.transform, "Send");
        send.rectTransform.anchoredPosition = new Vector2(0f, -400f);
        var sent = 0;
        send.onClick.AddListener(() => sent++);
        var confirmation = UiBuilder.CreateText("Done", canvas.transform, "Thanks");
        // Hidden until the listener on Send shows it, which lets the script check both states.
        confirmation.gameObject.SetActive(false);
        send.onClick.AddListener(() => confirmation.gameObject.SetActive(true));

        // The limit of 8 characters keeps "Björn th" of the typed text, and Backspace removes the
        // "h". The "ö" counts as one character.
        var player = UiScriptPlayer.Play("""
            # a small form
            wait 2 frames
            click Form/Agree
            click Form/Name
            type Björn the Bold
            key Backspace
            assert-text Form/Name "Björn t"
            assert-hidden Form/Done
            click Form/Send
            wait-for Form/Done 1
            assert-shown Form/Done
            """);
        Assert.True(player.RunToEnd(Runner, 600));

        Assert.True(!player.failed, player.error);
        Assert.True(toggle.isOn);
        Assert.Equal("Björn t", field.text);
        Assert.Equal(1, sent);
        // Once the script has ended, input belongs to the window again.
        Assert.False(Input.scripted);
    }

    [Fact]
    public void ASwipeTurnsAPagerAndPointsAndWaitsWork()
    {
        var canvas = NewCanvas("Gallery");
        var template = new Prefab("Page", () =>
        {
            var go = new GameObject("Page");
            go.AddComponent<Image>().raycastTarget = false;
            return go;
        });
        var pager = UiBuilder.CreatePager("Pager", canvas.transform, template);
        pager.GetComponent<DynamicContent>()!.AddPageAtBack();
        pager.GetComponent<DynamicContent>()!.AddPageAtBack();
        var pressed = new List<Vector2>();
        var trigger = UiBuilder.CreateInputBlocker("Back", canvas.transform).gameObject.AddComponent<EventTrigger>();
        // The first sibling lies behind the pager. The swipe therefore reaches the pager, while
        // presses beside it land on the blocker.
        trigger.transform.SetAsFirstSibling();
        trigger.onPointerDown.AddListener(e => pressed.Add(e.position));

        var player = UiScriptPlayer.Play("""
            swipe Gallery/Pager left
            wait 1
            press 10%,10%
            hold 0.1
            release
            press 5,6
            release
            """);
        Assert.True(player.RunToEnd(Runner, 600));
        Assert.False(player.failed, player.error);
        Assert.Equal(1, pager.currentPage);
        // 10% of 540 x 960 is (54, 96), and plain numbers are pixels. Exactly two entries also
        // show that the swipe's own press did not reach the blocker.
        Assert.Equal(new[] { new Vector2(54f, 96f), new Vector2(5f, 6f) }, pressed);
    }

    [Fact]
    public void AFailedAssertionStopsTheScriptAndSaysWhere()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        NewCanvas("Menu");
        var player = UiScriptPlayer.Play("""
            wait 1 frames
            assert-shown Menu/Missing
            log never reached
            """, "menu.txt");
        Assert.True(player.RunToEnd(Runner, 100));

        Assert.True(player.failed);
        // The name passed to Play and the line number open the message, so a failure can be found
        // in the script.
        Assert.Equal("menu.txt line 2: \"Menu/Missing\" does not exist or is inactive", player.error);
        Assert.True(log.Contains("Script failed: menu.txt line 2", LogSeverity.Error));
        // The line after the failed assertion must not run.
        Assert.False(log.Contains("never reached"));
        Assert.True(Application.isQuitRequested);
    }

    [Theory]
    [InlineData("jump 3", "line 1: unknown command \"jump\"")]
    [InlineData("wait soon", "line 1: \"soon\" is not a number")]
    [InlineData("\n\nkey Hyper", "line 3: unknown key \"Hyper\"")]
    [InlineData("swipe A/B sideways", "line 1: unknown direction \"sideways\"")]
    [InlineData("drag A/B C/D", "line 1: expected: drag TARGET to TARGET [SECONDS]")]
    [InlineData("press \"A/B", "line 1: a quote is not closed")]
    public void UnreadableLinesAreReportedWithTheirNumber(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => UiScript.Parse(text, "demo"));
        // Compares only the start, so a message may go on with further detail.
        Assert.StartsWith("demo " + message, e.Message);
    }

    [Fact]
    public void ScreenshotsGoToTheWindowBackendOrAreSkippedHeadless()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        var player = UiScriptPlayer.Play("screenshot shot.png");
        Assert.True(player.RunToEnd(Runner, 10));
        // With no handler set, the command logs a warning and the script still runs to its end.
        Assert.True(log.Contains("skipped", LogSeverity.Warning));

        var asked = new List<string>();
        UiScriptPlayer.screenshotHandler = asked.Add;
        player = UiScriptPlayer.Play("screenshot out/two.png");
        Assert.True(player.RunToEnd(Runner, 10));
        // The handler receives a full path, resolved against the current directory.
        Assert.Equal(new[] { Path.GetFullPath("out/two.png") }, asked);
    }

    [Fact]
    public void WhileScriptedTheWindowsOwnInputIsIgnored()
    {
        var player = UiScriptPlayer.Play("press 100,100\nwait 3 frames\nrelease");
        // The first frame performs the press. The script is then waiting while the window reports
        // another position and a released button.
        Runner.Step();
        Input.SetPointerPosition(new Vector2(400f, 400f));
        Input.SetMouseButton(0, false);
        Runner.Step();
        Assert.Equal(new Vector2(100f, 100f), Input.mousePosition);
        Assert.True(Input.GetMouseButton(0));
        Assert.True(player.RunToEnd(Runner, 20));
        // The button goes up through the script's own release, not through the window's earlier
        // report.
        Assert.False(Input.GetMouseButton(0));
    }
}
