/*
 * Tests the settings screen through the running game: its two switches, its page links, and how it
 * opens and closes. OpenSettings starts the game and shows the screen, which reads the stored
 * values at that moment, so a test that needs certain values must store them first. Clicks and
 * keys go through PanelDriver as real input, and the results are read from Host.Settings, the
 * recorded sounds, the recorded addresses and the scene objects. AssertShows holds the full
 * picture of a switch in one state, and SettingsSnapshot tells whether a stored value moved.
 */
using System.Numerics;
using Weatherproof.Content;
using Weatherproof.Engine.Audio;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Input;
using Weatherproof.Engine.UI;
using Weatherproof.Game;
using Weatherproof.UI;

namespace Weatherproof.Tests.UI;

public class SettingsUITests : GameTest
{
    private const string Screen = SettingsBuilder.ScreenName;
    private const string AudioPath = Screen + "/" + SettingsBuilder.AudioSwitchName;
    private const string HapticsPath = Screen + "/" + SettingsBuilder.HapticsSwitchName;

    /// <summary>
    /// The silent device records what is played, which is how the tests hear a tap.
    /// </summary>
    private SilentAudioDevice Device => (SilentAudioDevice)Host.Platform.Audio;

    /// <summary>
    /// The headless platform records the addresses it was asked to open and can be told that its
    /// opener does not work.
    /// </summary>
    private HeadlessPlatform Platform => (HeadlessPlatform)Host.Platform;

    public static TheoryData<int?, int?, bool, bool> StoredSwitchCases => new()
    {
        // Stored "Audio", stored "Haptics" (null: never stored), and what each switch shows.
        { null, null, true, true },
        { 0, 1, false, true },
        { 1, 0, true, false },
        { 0, 0, false, false },

        // Not written by this screen: only exactly 1 shows as on.
        { 2, -1, false, false },
    };

    [Theory]
    [MemberData(nameof(StoredSwitchCases))]
    public void TheFirstShowReadsTheStoredSwitches(int? audio, int? haptics, bool audioShown, bool hapticsShown)
    {
        // A null leaves the key absent, which is not the same as storing 0: an absent key shows as
        // on, a stored 0 as off.
        if (audio is { } a)
        {
            Host.Settings.SetInt(G.AUDIO, a);
        }

        if (haptics is { } h)
        {
            Host.Settings.SetInt(G.HAPTICS, h);
        }

        var screen = OpenSettings();

        Assert.Equal(audioShown, screen.audioOn);
        Assert.Equal(hapticsShown, screen.hapticsOn);
        // The knob lies at y -3 when the state is set on showing. After a click has slid it, it
        // rests at y -4, hence the different values passed in these tests.
        AssertShows(screen.audioSwitch!, audioShown, y: -3f);
        AssertShows(screen.hapticsSwitch!, hapticsShown, y: -3f);
    }

    [Fact]
    public void SoundOffThenOnStoresZeroThenOneAndOnlyTheSecondIsHeard()
    {
        var screen = OpenSettings();
        // Starting the game and opening the screen may have played sounds; only those of the
        // clicks should count.
        Device.ClearEvents();

        PanelDriver.Click(Host, Input, AudioPath);
        // The default of 99 is neither switch value, so a key that was not written fails the check
        // and cannot pass for a 0 or 1.
        Assert.Equal(0, Host.Settings.GetInt(G.AUDIO, 99));
        // The click that turns sound off is silent and the one that turns it on is heard, so the
        // new setting must be in force before the click's own tap is played.
        Assert.Empty(Device.Plays());

        PanelDriver.Click(Host, Input, AudioPath);
        Assert.Equal(1, Host.Settings.GetInt(G.AUDIO, 99));
        var tap = Assert.Single(Device.Plays());
        Assert.Equal("tap", tap.ClipName);
        Assert.True(screen.audioOn);
    }

    [Theory]
    [InlineData(AudioPath, G.AUDIO, 1)]
    [InlineData(AudioPath, G.AUDIO, 0)]
    [InlineData(HapticsPath, G.HAPTICS, 1)]
    [InlineData(HapticsPath, G.HAPTICS, 0)]
    public void EachClickFlipsStoresAndSlidesTheKnobAndTwoClicksComeBack(string path, string key, int stored)
    {
        Host.Settings.SetInt(key, stored);
        var screen = OpenSettings();
        var control = Host.Find("Canvas")!.Transform.Find(path)!.SceneObject.GetComponent<Switch>()!;
        // Whichever switch the path does not name serves as the control that must stay as it was.
        var other = ReferenceEquals(control, screen.audioSwitch) ? screen.hapticsSwitch! : screen.audioSwitch!;
        var startsOn = stored == 1;

        PanelDriver.Click(Host, Input, path);
        Assert.Equal(startsOn ? 0 : 1, Host.Settings.GetInt(key, 99));

        // The pictures change at once; the knob takes half a second to get across.
        Assert.Equal(!startsOn, control.IsOn);
        Assert.Equal(startsOn ? SettingsBuilder.TrackOffSprite : SettingsBuilder.TrackOnSprite, control.img!.Sprite);
        // The knob's goal is x 53 for off and -53 for on. Straight after the click it must not be
        // there yet, which shows that it slides and does not jump.
        Assert.NotEqual(startsOn ? 53f : -53f, control.btnIcon!.Transform.LocalPosition.X);
        // A little over the half second of the slide, so the knob is at rest when its exact place
        // is compared.
        Host.RunSeconds(0.6);
        AssertShows(control, !startsOn, y: -4f);

        PanelDriver.Click(Host, Input, path);
        Host.RunSeconds(0.6);
        Assert.Equal(stored, Host.Settings.GetInt(key, 99));
        AssertShows(control, startsOn, y: -4f);

        // The other switch and its setting are untouched.
        AssertShows(other, true, y: -3f);
        // This test does not store the other key, so the default of 1 stands for an untouched
        // setting; a stray write of 0 would show.
        Assert.Equal(1, Host.Settings.GetInt(key == G.AUDIO ? G.HAPTICS : G.AUDIO, 1));
    }

    [Fact]
    public void AStrayStoredValueShowsOffAndTheFirstClickStoresOne()
    {
        Host.Settings.SetInt(G.HAPTICS, 7);
        var screen = OpenSettings();
        Assert.False(screen.hapticsSwitch!.IsOn);

        PanelDriver.Click(Host, Input, HapticsPath);

        // The click goes by what is shown. A stored 7 shows as off, so the click turns the switch
        // on and stores 1, and the odd value is gone.
        Assert.Equal(1, Host.Settings.GetInt(G.HAPTICS));
        Assert.True(screen.hapticsSwitch.IsOn);
    }

    [Theory]
    [InlineData(SettingsBuilder.PrivacyButtonName, PageLinks.PRIVACY_PAGE)]
    [InlineData(SettingsBuilder.TermsButtonName, PageLinks.TERMS_PAGE)]
    public void ALinkButtonOpensItsShippedPageOnceThroughThePlatform(string button, string page)
    {
        var screen = OpenSettings();
        // Taken after opening, so that it captures the effect of the link click alone.
        var settingsBefore = SettingsSnapshot();

        PanelDriver.Click(Host, Input, Screen + "/" + button);

        var url = Assert.Single(Platform.OpenedUrls);
        Assert.Equal(PageLinks.DefaultBaseUrl + page, url);
        Assert.StartsWith("file://", url, StringComparison.Ordinal);
        // LocalPath turns the file address into a path on disk, which proves that the page really
        // is there beside the game.
        Assert.True(File.Exists(new Uri(url).LocalPath), $"{url} names no shipped page.");

        // Nothing else moves: the screen stays open and the switches and settings are as they were.
        Assert.True(screen.SceneObject.ActiveSelf);
        AssertShows(screen.audioSwitch!, true, y: -3f);
        AssertShows(screen.hapticsSwitch!, true, y: -3f);
        Assert.Equal(settingsBefore, SettingsSnapshot());
    }

    [Fact]
    public void WithoutAWorkingOpenerTheAddressShowsInAToast()
    {
        var screen = OpenSettings();
        // The platform still records the address it was asked for, so the toast can be compared
        // with it below.
        Platform.HasOpener = false;

        PanelDriver.Click(Host, Input, Screen + "/" + SettingsBuilder.PrivacyButtonName);
        Host.RunFrames(30);

        var url = Assert.Single(Platform.OpenedUrls);
        var toast = GameManager.instance!.toastUI!;
        Assert.True(toast.SceneObject.ActiveInHierarchy);
        // The toast may break a long address over several lines. With the breaks removed it must
        // match the address character for character.
        Assert.Equal(url, toast.toastText!.Value.Replace("\n", string.Empty, StringComparison.Ordinal));
        Assert.True(screen.SceneObject.ActiveSelf);

        // It stays long enough to copy out, then goes.
        Host.RunSeconds(SettingsUI.AddressToastSeconds - 1f);
        Assert.True(toast.SceneObject.ActiveInHierarchy);
        Host.RunSeconds(2f);
        Assert.False(toast.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void AWorkingOpenerShowsNoToast()
    {
        OpenSettings();

        PanelDriver.Click(Host, Input, Screen + "/" + SettingsBuilder.TermsButtonName);
        Host.RunFrames(30);

        Assert.Single(Platform.OpenedUrls);
        // Half a second after the click is enough for a toast to have appeared, as the test
        // without an opener shows.
        Assert.False(GameManager.instance!.toastUI!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheShippedPagesSayWhatTheGameKeepsAndSends()
    {
        // Read from the same addresses that the link buttons open, so the text checked is the text
        // a player gets.
        var privacy = File.ReadAllText(new Uri(PageLinks.DefaultBaseUrl + PageLinks.PRIVACY_PAGE).LocalPath);
        var terms = File.ReadAllText(new Uri(PageLinks.DefaultBaseUrl + PageLinks.TERMS_PAGE).LocalPath);

        Assert.Contains("settings.json", privacy, StringComparison.Ordinal);
        Assert.Contains("analytics.jsonl", privacy, StringComparison.Ordinal);
        Assert.Contains("<title>", terms, StringComparison.Ordinal);
    }

    [Fact]
    public void TheGearTapsAndOpensTheScreenOverABackdropAndTheCrossClosesBoth()
    {
        StartGame();
        var gm = GameManager.instance!;
        var mask = Host.Find("Canvas")!.Transform.Find(SettingsBuilder.BackdropName)!.SceneObject;
        Assert.False(gm.settingsUI!.SceneObject.ActiveSelf);
        Assert.False(mask.ActiveSelf);
        // Cleared after the start of the game, so that the gear's tap is the only sound left to
        // find.
        Device.ClearEvents();

        PanelDriver.Click(Host, Input, SettingsBuilder.GearName);

        Assert.True(gm.settingsUI.SceneObject.ActiveSelf);
        Assert.True(mask.ActiveSelf);
        Assert.Equal("tap", Assert.Single(Device.Plays()).ClipName);

        PanelDriver.Click(Host, Input, Screen + "/" + SettingsBuilder.CloseButtonName);
        Assert.False(gm.settingsUI.SceneObject.ActiveSelf);
        Assert.False(mask.ActiveSelf);
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void WhileTheScreenIsOpenTheBackdropTakesTapsMeantForThePlayScreen()
    {
        var gm = StartGame();
        PanelDriver.Click(Host, Input, SettingsBuilder.GearName);

        // Below the panel, where the start control would otherwise start the run.
        Input.MouseClick(new Vector2(540f, 200f));
        Host.RunFrames(3);
        Assert.Equal(GamePhase.Prepare, gm.gp);

        PanelDriver.Key(Host, Input, Key.Escape);
        Input.MouseClick(new Vector2(540f, 200f));
        Host.RunFrames(3);
        Assert.Equal(GamePhase.Start, gm.gp);
    }

    [Fact]
    public void EscOpensTheScreenWhenNoPanelIsOpenAndClosesItAgain()
    {
        var gm = StartGame();

        PanelDriver.Key(Host, Input, Key.Escape);
        // The key acts as a toggle: the first press finds nothing open and shows the screen, the
        // second finds the screen and closes it.
        Assert.True(gm.settingsUI!.SceneObject.ActiveSelf);

        PanelDriver.Key(Host, Input, Key.Escape);
        Assert.False(gm.settingsUI.SceneObject.ActiveSelf);
    }

    [Fact]
    public void EscClosesTheScreen()
    {
        var screen = OpenSettings();

        PanelDriver.Key(Host, Input, Key.Escape);

        Assert.False(screen.SceneObject.ActiveSelf);
        // The backdrop must go too, or it would go on taking taps meant for the play screen.
        Assert.False(screen.bgMask!.ActiveSelf);
    }

    [Fact]
    public void TheScreenFitsItsPanelAndItsTextsFitTheirBoxes()
    {
        var screen = OpenSettings();
        var panel = screen.GetComponent<RectTransform>()!.Rect;
        var items = new List<UiDrawItem>();
        Host.GetSystem<UiSystem>().BuildDrawList(items);

        // The draw list covers the whole interface, so it is narrowed to texts whose object sits
        // under this screen.
        var texts = items.Where(i => i.Kind == UiDrawKind.Text && IsUnder(i.Source!.Transform, screen.Transform)).ToList();
        // Compared in drawing order. ON_WORD comes twice because nothing was stored and both
        // switches therefore show as on.
        Assert.Equal(
            new[] { SettingsBuilder.Title, SettingsBuilder.SoundCaption, Switch.ON_WORD, SettingsBuilder.VibrationCaption, Switch.ON_WORD, SettingsBuilder.PrivacyCaption, SettingsBuilder.TermsCaption, SettingsBuilder.VersionText },
            texts.Select(t => t.Text));
        var measurer = ApproximateTextMeasurer.Instance;
        foreach (var text in texts)
        {
            var label = (Text)text.Source!;
            var box = label.GetComponent<RectTransform>()!.Size;
            // Measured at the size the label is really drawn with, so a label that shrinks its
            // text to fit is judged by the shrunken size.
            var drawn = measurer.Measure(label.Value, label.RenderedFontSize, label.Font, label.Bold);
            Assert.True(drawn.X <= box.X && drawn.Y <= box.Y, $"\"{label.Value}\" overflows its box.");
        }

        // Everything but the close cross, which sits on the corner, lies inside the panel.
        foreach (var item in items.Where(i => IsUnder(i.Source!.Transform, screen.Transform)))
        {
            if (item.Source!.Name == SettingsBuilder.CloseButtonName)
            {
                continue;
            }

            var rect = item.Source.GetComponent<RectTransform>()!.Rect;
            // All four edges are compared, and touching the panel's edge is allowed.
            Assert.True(rect.X >= panel.X && rect.Max.X <= panel.Max.X && rect.Y >= panel.Y && rect.Max.Y <= panel.Max.Y, $"'{item.Source.Name}' leaves the panel.");
        }
    }

    /// <summary>
    /// Climbs the parents beginning with the transform itself, so the root counts as lying under
    /// itself. Running out of parents means it belongs to another part of the interface.
    /// </summary>
    private static bool IsUnder(Transform t, Transform root)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, root))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Checks state, track picture, knob picture, knob place and word together. The caller gives y
    /// because it differs between a freshly shown switch and one that has slid.
    /// </summary>
    private static void AssertShows(Switch control, bool isOn, float y)
    {
        Assert.Equal(isOn, control.IsOn);
        Assert.Equal(isOn ? SettingsBuilder.TrackOnSprite : SettingsBuilder.TrackOffSprite, control.img!.Sprite);
        Assert.Equal(SettingsBuilder.KnobSprite, control.btnIcon!.Sprite);
        Assert.Equal(new Vector3(isOn ? -53f : 53f, y, 0f), control.btnIcon.Transform.LocalPosition);

        // The word says the state on the track's free side, whatever its colour or the knob's side.
        Assert.Equal(isOn ? "ON" : "OFF", control.stateLabel!.Value);
        // Opposite signs of x give a negative product: with the knob at -53 the word must have a
        // positive x. A word in the middle gives 0 and fails.
        Assert.True(control.stateLabel.Transform.LocalPosition.X * control.btnIcon.Transform.LocalPosition.X < 0f, "the word should sit opposite the knob");
    }

    /// <summary>
    /// Store any values the test needs before calling this. The frame after ShowSettings lets the
    /// screen finish its first show before it is examined.
    /// </summary>
    private SettingsUI OpenSettings()
    {
        var gm = StartGame();
        gm.ShowSettings();
        Host.RunFrame();
        return gm.settingsUI!;
    }

    /// <summary>
    /// A missing key is written as a dash, so creating a key changes the text just as changing its
    /// value does. 0 and "never stored" thus stay apart.
    /// </summary>
    private string SettingsSnapshot() =>
        string.Join(";", new[] { G.AUDIO, G.HAPTICS, G.LEVEL, StoredKeys.CAMERA_TYPE, StoredKeys.SHOW_HIDE_UI }
            .Select(k => $"{k}={(Host.Settings.HasKey(k) ? Host.Settings.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture) : "-")}"));
}
