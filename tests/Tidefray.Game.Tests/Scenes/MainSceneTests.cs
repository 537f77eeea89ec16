/*
 * Plays the main scene from the start screen through a run and checks the HUD, the music, pausing,
 * leaving, the stage banner and the second chance. The constructor starts the game, so each test
 * begins on the start screen; StartRun takes it into a run with the HUD at rest. Panels are
 * reached by their fixed index on the canvas, which one test pins to their names. Leaving a run
 * replaces the LevelManager, and the tests recognise a finished exit by that.
 */
using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Content.Scenes;
using Tidefray.Game.Content.Sound;
using Tidefray.Game.Framework;
using Tidefray.Game.Profile;
using Tidefray.Game.Run;
using Tidefray.Game.Scenes;

namespace Tidefray.Game.Tests.Scenes;

public class MainSceneTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public MainSceneTests() => _f.StartGame();

    public void Dispose() => _f.Dispose();

    private GameObject Child(int i) => _f.Canvas.GetChild(i).GameObject;

    /// <summary>
    /// Read anew at each use, so after a run is left it gives the new manager. Tests that leave a
    /// run keep the old one in a variable to compare with.
    /// </summary>
    private LevelManager Run => LevelManager.THIS!;

    private void TouchToPlay(string how)
    {
        var button = Child(2).GetComponentInChildren<Button>()!;
        switch (how)
        {
            case "tap": _f.Click(button.RectTransform); break;
            case "enter": _f.PressKey(KeyCode.Return); break;
            // Anything but "tap" and "enter" lands here, so a misspelt word presses space instead
            // of failing.
            default: _f.PressKey(KeyCode.Space); break;
        }
    }

    private void StartRun()
    {
        TouchToPlay("tap");
        Assert.True(_f.Host.RunUntil(() => Run.startingGame, 120), "the box never broke");
        // The run counts as started before the HUD has finished sliding in; without this wait,
        // clicks and measurements would meet moving pieces.
        _f.Host.StepSeconds(HudBuilder.SlideSeconds + 0.1f);
    }

    [Theory]
    [InlineData(0, "MainMenu", true)]
    [InlineData(1, "HUD", false)]
    [InlineData(2, "TouchToPlay", true)]
    [InlineData(3, "SecondChance", false)]
    [InlineData(4, "SetUpGun", false)]
    [InlineData(5, "LuckyCoin", false)]
    [InlineData(6, "PauseScreen", false)]
    [InlineData(7, "MissionLevel", false)]
    [InlineData(8, "Settings", false)]
    [InlineData(13, "Rating", false)]
    [InlineData(14, "AllStagesCleared", false)]
    public void CanvasChildrenSitAtTheirFixedIndexes(int index, string name, bool shownAtStart)
    {
        // Index 14 is the highest one tested, so at least 15 children are needed; more may follow.
        Assert.True(_f.Canvas.ChildCount >= 15);
        Assert.Equal(name, Child(index).Name);
        Assert.Equal(shownAtStart, Child(index).ActiveSelf);
        Assert.Same(Child(4), Run.setUpGunCanvas);
    }

    [Fact]
    public void NamedObjectsOfTheHudAreWhereTheRunLooksForThem()
    {
        var canvas = _f.Canvas.GameObject.GetComponent<Canvas>()!;
        Assert.Equal(CanvasRenderMode.ScreenSpaceCamera, canvas.RenderMode);
        // The HUD is inactive until the run starts, and GameObject.Find passes over inactive
        // objects, so the lookups below need this first.
        StartRun();

        var life = GameObject.Find("Life")!.Transform;
        Assert.Equal(8, life.ChildCount);
        // Children 0 to 3 are the empty hearts and 4 to 7 the lit ones: i = 3 expects the empty
        // sprite, i = 4 the lit one. Code that shows lives by child index relies on this order.
        for (int i = 0; i < 8; i++)
            Assert.Equal(i < 4 ? "ui/heart-empty" : "ui/heart-lit", life.GetChild(i).GameObject.GetComponent<Image>()!.Sprite!.Name);

        var damage = GameObject.Find("DamageImage")!.GetComponent<Image>()!;
        Assert.Equal(0f, damage.Color.A);
        Assert.True(damage.Color.R > 0.8f && damage.Color.G < 0.3f);
        // The image covers the whole window even while its alpha is 0, so as a raycast target it
        // could take the clicks meant for the buttons.
        Assert.False(damage.RaycastTarget);
        Assert.Equal(new Vector2(1280f, 720f), damage.RectTransform.Rect.Size);

        var mpg = GameObject.Find("MenuPlayingGame")!;
        Assert.NotNull(mpg.GetComponent<MenuPlayingGame>());
        var weapon = mpg.Transform.GetChild(2).GameObject.GetComponent<Image>()!;
        Assert.Equal("weapon/hud/0-pistol", weapon.Sprite!.Name);
        var ammo = mpg.GetComponentInChildren<Slider>()!;
        Assert.Equal((0f, 13f, true), (ammo.MinValue, ammo.MaxValue, ammo.WholeNumbers));

        // The coins' target is where the coin icon shows: a world position inside the camera's view, top right.
        var finish = GameObject.FindWithTag("Finish")!;
        var cam = Camera.Main!;
        var onScreen = cam.WorldToScreenPoint(finish.Transform.Position);
        // In a 1280 by 720 window this means x from 896 to 1280 and y from 612 to 720; y counts
        // upwards, so that is the top right corner.
        Assert.InRange(onScreen.X, 1280f * 0.7f, 1280f);
        Assert.InRange(onScreen.Y, 720f * 0.85f, 720f);

        Assert.Same(GameObject.Find("StageStart"), null); // hidden until a stage starts
        Assert.NotNull(Run.missionCanvas);
        Assert.True(Run.mainPlayingPanel.HasState("MenuPlayingGame"));
        Assert.NotNull(Run.TutorialObj);
    }

    [Fact]
    public void TheStartScreenPlaysTheMenuTrackAndTheRunItsOwn()
    {
        // Held across the start of the run: the same source must go on playing with another clip.
        // Assert.Same also needs SoundLibrary.Music to hand back the same clip object for the same
        // name.
        var source = Music.THIS!.musicAudioSource;
        Assert.Same(SoundLibrary.Music("menu"), source.Clip);
        Assert.True(source.IsPlaying && source.Loop);
        TouchToPlay("enter");
        Assert.Same(SoundLibrary.Music("run"), source.Clip);
        Assert.True(source.IsPlaying);
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("enter")]
    [InlineData("space")]
    public void TouchToPlayBreaksTheBoxAndShowsTheHudWithFourHearts(string how)
    {
        Assert.False(Child(1).ActiveSelf);
        TouchToPlay(how);
        // The menu and the prompt must be gone as soon as the touch is handled, while the HUD is
        // looked for only after startingGame is set.
        Assert.False(Child(0).ActiveSelf);
        Assert.False(Child(2).ActiveSelf);
        Assert.Equal(1, DataManager.Instance!.CheckTutorial);
        Assert.True(_f.Host.RunUntil(() => Run.startingGame, 120));
        Assert.False(Run.boxContain.ActiveSelf);
        Assert.True(Child(1).ActiveSelf);
        Assert.Equal("MenuPlayingGame", Run.mainPlayingPanel.CurrentStateName);
        var life = GameObject.Find("Life")!.Transform;
        // The lit hearts are children 4 to 7, so four lives mean that these four are active.
        for (int i = 4; i < 8; i++) Assert.True(life.GetChild(i).GameObject.ActiveSelf);
        Assert.Contains(_f.Host.LogLines, l => l == "lifeCurrent4");

        // The HUD slides in and ends at rest: the score pill sits at the top centre of the screen.
        _f.Host.StepSeconds(HudBuilder.SlideSeconds + 0.1f);
        var score = GameObject.Find("ScorePill")!.GetComponent<Image>()!.RectTransform.ScreenRect;
        // The pill's top edge must lie 15 to 30 pixels below the top of the 720 high window, and
        // its centre within 1 pixel of the middle, 640.
        Assert.InRange(score.Y + score.Height, 690f, 705f);
        Assert.InRange(score.X + score.Width * 0.5f, 639f, 641f);
    }

    [Fact]
    public void HudCountersStartAtZeroOfEachTarget()
    {
        StartRun();
        var store = ReadWriteTextMission.THIS!;
        var mpg = MenuPlayingGame.THIS!;
        var texts = new[] { mpg.ms1Text, mpg.ms2Text, mpg.ms3Text, mpg.ms4Text };
        // A target of 10 must read "0/10". The invariant culture keeps the expected digits
        // independent of the machine's settings.
        for (int k = 0; k < 4; k++)
            Assert.Equal("0/" + store.numberCompletes[k].ToString(CultureInfo.InvariantCulture), texts[k].Content);
        Assert.Contains(texts, t => t.Content == "0/10");
        Assert.Equal("mission/open/" + store.orderMissions[0].ToString(CultureInfo.InvariantCulture), mpg.mission1.Sprite!.Name);
        Assert.Equal("0", GameObject.Find("CoinPill")!.GetComponentInChildren<Text>()!.Content);
        Assert.Equal("badge/small/1", Run.ImageLevel.Sprite!.Name);
        Assert.NotNull(mpg.levelText);
        Assert.Equal("LEVEL 1", mpg.levelText.Content);
        Assert.True(mpg.levelText.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void PauseShowsTheMissionsAndEscResumes()
    {
        StartRun();
        var pause = GameObject.Find("PauseButton")!.GetComponent<Button>()!;
        _f.Click(pause.RectTransform);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1, MenuPlayingGame.checkPaused);
        var screen = Child(6).GetComponent<MissionUI>()!;
        Assert.True(screen.GameObject.ActiveSelf);
        var store = ReadWriteTextMission.THIS!;
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal(store.infomationMission[k], screen.missionTxt[k].Content);
            Assert.True(screen.missionSkips[k].ActiveSelf);
        }
        Assert.Equal("LEVEL 1", screen.levelTxt.Content);
        // StepSeconds keeps running frames while the time scale is 0, so the run's clock must be
        // exactly the same after a second of them.
        float clock = Run.timePlayingGame;
        _f.Host.StepSeconds(1f);
        Assert.Equal(clock, Run.timePlayingGame);

        Application.RequestBack();
        // The back request is followed by a step so that the game can act on it before the checks.
        // The same request closes the pause screen here and opens it again below.
        _f.Host.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.Equal(0, MenuPlayingGame.checkPaused);

        Application.RequestBack();
        _f.Host.Step();
        Assert.True(screen.GameObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void EscOnTheStartScreenDoesNothing()
    {
        Application.RequestBack();
        _f.Host.Step();
        Assert.Equal(1f, Time.TimeScale);
        // Child 6 is the pause screen: before a run has started, back must neither open it nor
        // stop time.
        Assert.False(Child(6).ActiveSelf);
    }

    [Fact]
    public void HomeFromThePauseScreenLeavesTheRun()
    {
        StartRun();
        var oldRun = Run;
        Application.RequestBack();
        _f.Host.StepSeconds(0.5f);
        _f.Click(GameObject.Find("ButtonHome")!.GetComponent<Button>()!.RectTransform);
        Assert.Equal(1f, Time.TimeScale);
        // The null check matters because null also differs from oldRun; without it the wait could
        // end before a new manager exists.
        Assert.True(_f.Host.RunUntil(() => LevelManager.THIS != oldRun && LevelManager.THIS != null, 3 * 60), "the run was not left");
        Assert.True(_f.Host.RunUntil(() => _f.DoorsState == "Open", 2 * 60), _f.DoorsState);
        Assert.True(Child(0).ActiveSelf);
        Assert.False(Run.startingGame);
    }

    [Fact]
    public void HomeWithCompletedMissionsGoesThroughTheMissionLevelScreen()
    {
        StartRun();
        var oldRun = Run;
        // Marks a mission as completed without playing it, which sends the home button to the
        // mission level screen instead of straight out of the run.
        ReadWriteTextMission.THIS!.numberMissionComplete.Add(0);
        Application.RequestBack();
        _f.Host.StepSeconds(0.5f);
        _f.Click(GameObject.Find("ButtonHome")!.GetComponent<Button>()!.RectTransform);
        Bonus.PokerPass.Close(_f.Host);
        Assert.True(Child(7).ActiveSelf);
        Assert.False(Child(6).GetComponent<MissionUI>()!.PauseObj.ActiveSelf);
        // Time stays stopped on this screen, and only the continue button sets the scale back to
        // 1. The entrance tween must therefore not depend on scaled time.
        Assert.Equal(0f, Time.TimeScale);
        // Entrance tween on real time, then the continue button.
        _f.Host.StepSeconds(0.5f);
        _f.Click(Child(7).GetComponentsInChildren<Button>().First(b => b.Name == "ButtonContinue").RectTransform);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(_f.Host.RunUntil(() => LevelManager.THIS != oldRun && LevelManager.THIS != null, 3 * 60), "the run was not left");
    }

    [Theory]
    [InlineData(1, "STAGE 1", "MORNING HARBOUR")]
    [InlineData(5, "STAGE 3", "ROCKY CLIFFS")]
    [InlineData(17, "STAGE 9", "VOLCANIC FORTRESS")]
    public void StageStartPanelShowsTheStageAndHidesAgain(int count, string stage, string name)
    {
        StartRun();
        // Set before the panel is shown, so that its first frame reads this count. The rows fit
        // stage = (count + 1) / 2: 1 gives 1, 5 gives 3 and 17 gives 9.
        Run.checkGameState = count;
        Run.missionCanvas.SetActive(true);
        _f.Host.Step();
        var info = Run.missionCanvas.GetComponentInChildren<StageInfo>()!;
        Assert.Equal(stage, info.stageText.Content);
        Assert.Equal(name, info.stageName.Content);
        var banner = Run.missionCanvas.GetComponentInChildren<Mission>()!;
        Assert.Equal(ReadWriteTextMission.THIS!.infomationMission[0], banner.missionGameobject[0].Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Content);
        // Nothing is pressed: the panel must switch itself off within 5.5 seconds.
        _f.Host.StepSeconds(5.5f);
        Assert.False(Run.missionCanvas.ActiveSelf);
        // And shows again at the next stage.
        Run.missionCanvas.SetActive(true);
        _f.Host.Step();
        // Activating a parent does not bring back a child that was itself switched off, so both
        // parts are checked after the second showing.
        Assert.True(info.GameObject.ActiveSelf);
        Assert.True(banner.GameObject.ActiveSelf);
    }

    [Fact]
    public void SecondChanceRevivesForCoinsOrLeavesTheRunWhenTheTimeRunsOut()
    {
        // Enough for the first revival, which costs 100 and leaves the 400 checked below; the next
        // offer then asks for 200.
        PlayerPrefs.SetFloat("CoinCollected", 500f);
        StartRun();
        var offer = Child(3);
        // The offer is still hidden here, so the search has to include inactive objects.
        foreach (var name in new[] { "NumberDiamonHave", "NumberDiamon", "ButtonBuyLife" }) Assert.NotNull(offer.Transform.Find("Panel")!.GetComponentsInChildren<Transform>(true).FirstOrDefault(t => t.Name == name));
        // One object is both the countdown image and the buy button, so it is clicked below and
        // later checked for having been disabled.
        var clock = offer.GetComponentsInChildren<Image>(true).First(i => i.Name == "ButtonBuyLife");
        Assert.Equal(ImageType.Filled, clock.Type);

        offer.SetActive(true);
        _f.Host.StepSeconds(0.5f);
        _f.Click(clock.RectTransform);
        _f.Host.StepSeconds(1.1f);
        Assert.False(offer.ActiveSelf);
        Assert.True(Run.startingGame);
        Assert.Equal(400f, PlayerPrefs.GetFloat("CoinCollected"));

        var oldRun = Run;
        offer.SetActive(true);
        Assert.Equal("200", offer.GetComponentsInChildren<Text>().First(t => t.Name == "NumberDiamon").Content);
        _f.Host.StepSeconds(5.2f); // no choice: the run ends (no mission was completed)
        // Once the time has run out the button must refuse a late purchase, because the run is
        // already being left.
        Assert.False(clock.GetComponent<Button>()!.Interactable);
        Assert.True(_f.Host.RunUntil(() => LevelManager.THIS != oldRun && LevelManager.THIS != null, 3 * 60), "the run was not left");
    }
}
