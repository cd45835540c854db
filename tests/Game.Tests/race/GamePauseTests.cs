using SmashHeat.Engine.UI;
using SmashHeat.Game.Tests.EndToEnd;

namespace SmashHeat.Game.Tests.Race;

/// <summary>The pause of the real game scene: Escape during a heat, and the window losing the focus.</summary>
[Collection("Engine")]
public sealed class GamePauseTests : IDisposable
{
    private readonly GameFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private void StartHeat()
    {
        Assert.True(_fx.Runner.RunUntil(() => _fx.Director.PlayerCar is not null, 300), "the garage hands over the player's car");
        UiScriptPlayer.Play("click GameUI/MainUI/StartButton", "test");
        Assert.True(_fx.Runner.RunUntil(() => GameStateManager.State == GameState.GameProcess, 900), "the countdown ends");
        GameFixture.Hold(true);
        _fx.Runner.Step(60);
    }

    private void PressEscape()
    {
        Input.SetKey(KeyCode.Escape, true);
        _fx.Runner.Step();
        Input.SetKey(KeyCode.Escape, false);
        _fx.Runner.Step();
    }

    [Fact]
    public void Losing_the_focus_stops_scaled_time_and_the_car_and_mutes_sound_until_the_focus_returns()
    {
        StartHeat();
        var car = _fx.PlayerVehicle!.transform;
        var time = Time.time;
        var position = car.position;

        Application.ReportFocus(false);
        _fx.Runner.Step(120);
        Assert.Equal(time, Time.time);
        Assert.Equal(position, car.position);
        Assert.True(AudioListener.suspended, "sound is held");
        Assert.True(_fx.Parts.Pause.FocusLost);
        Assert.False(_fx.Parts.Pause.MenuOpen, "losing the focus needs no menu");

        Application.ReportFocus(true);
        _fx.Runner.Step(30);
        Assert.True(Time.time > time + 0.4f, "scaled time runs again");
        Assert.NotEqual(position, car.position);
        Assert.False(AudioListener.suspended);
        Assert.Equal(GameState.GameProcess, GameStateManager.State);
    }

    [Fact]
    public void Escape_opens_the_pause_menu_during_a_heat_and_again_resumes()
    {
        Assert.True(_fx.Runner.RunUntil(() => _fx.Director.PlayerCar is not null, 300));
        PressEscape();
        Assert.False(_fx.Parts.Pause.MenuOpen, "no pause in the main menu");

        StartHeat();
        PressEscape();
        Assert.True(_fx.Parts.Pause.MenuOpen);
        Assert.True(UiAutomation.IsShown(_fx.Parts.Pause.Menu!, out var why), why);
        var time = Time.time;
        _fx.Runner.Step(60);
        Assert.Equal(time, Time.time);

        PressEscape();
        Assert.False(_fx.Parts.Pause.MenuOpen);
        Assert.False(_fx.Parts.Pause.Menu!.activeInHierarchy);
        Assert.True(Time.time > time);
    }

    [Fact]
    public void A_respawn_waits_while_paused()
    {
        StartHeat();
        _fx.Director._respawnTimer = 0.5f;
        Application.ReportFocus(false);
        _fx.Runner.Step(120);
        Assert.Equal(0.5f, _fx.Director._respawnTimer);
        Application.ReportFocus(true);
        _fx.Runner.Step(60);
        Assert.True(_fx.Director._respawnTimer <= 0f);
    }

    [Fact]
    public void Quit_to_menu_leaves_the_heat_for_a_fresh_session_in_the_main_menu()
    {
        StartHeat();
        var bots = new List<GameObject>();
        foreach (var data in _fx.Director.BotRespawnDataList)
        {
            bots.Add(data.BotObject);
        }

        PressEscape();
        UiScriptPlayer.Play("click PauseCanvas/PauseMenu/Card/Quit", "test");
        _fx.Runner.Step(3);
        GameFixture.Hold(false);
        _fx.Runner.Step(3);

        Assert.False(UiScriptPlayer.current!.failed, UiScriptPlayer.current.error);
        Assert.Equal(GameState.MainMenu, GameStateManager.State);
        Assert.False(Time.isPaused);
        Assert.False(_fx.Parts.Pause.MenuOpen);
        Assert.True(UiAutomation.IsShown(_fx.Director._mainUI!, out var why), why);
        Assert.Equal(2, _fx.Director.BotRespawnDataList.Count);
        Assert.DoesNotContain(_fx.Director.BotRespawnDataList[0].BotObject, bots);

        // And the next heat starts as usual.
        UiScriptPlayer.Play("click GameUI/MainUI/StartButton", "test");
        Assert.True(_fx.Runner.RunUntil(() => GameStateManager.State == GameState.GameProcess, 900), "a new heat starts");
    }
}
