/*
 * Runs a menu of two pages that freezes the game by setting the global time scale to 0. Build
 * makes both pages once and fills one item list per page; after that ShowPage only switches which
 * page is active, and Select moves the highlight in the list that _settingsOpen picks. Mouse
 * clicks and keys end in the same MenuItem.Activate. Settings are written straight to
 * GameSettings.Current, and the labels are rewritten when its Changed event comes back. Pause and
 * Resume must stay paired, because Resume restores the time scale that Pause saved.
 */
using System.Numerics;
using Emberwake.Content.Scenes;
using Emberwake.Engine;
using Emberwake.Engine.UI;
using Emberwake.Game.Flow;
using Emberwake.Game.Settings;

namespace Emberwake.Content.Screens;

/// <summary>
/// The pause screen and its settings page, over everything else. Esc (or the window losing focus, which the
/// program reports through <see cref="Pause"/>) stops game time; Resume gives it back, Restart reloads the
/// level, Settings shows volume, fullscreen, reduced flashing and reduced shake. Every button also answers
/// the keyboard: Up/Down (or W/S) choose, Enter or Space confirm, Esc goes back.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public const int CanvasOrder = 100;
    private const float VolumeStep = 0.1f;

    private readonly List<MenuItem> _pauseItems = [];
    private readonly List<MenuItem> _settingsItems = [];
    private SceneObject? _pausePage;
    private SceneObject? _settingsPage;
    private SceneObject? _root;
    private TextLabel? _volumeLabel;
    private TextLabel? _fullscreenLabel;
    private TextLabel? _flashingLabel;
    private TextLabel? _shakeLabel;
    /// <summary>
    /// Time scale that Resume gives back. Pause stores only values above zero, so resuming cannot
    /// leave the game frozen.
    /// </summary>
    private float _timeScaleBefore = 1f;
    /// <summary>
    /// Index into the item list of the open page. The lists differ in length (three and five
    /// items), so ShowPage sets it to 0 on each switch.
    /// </summary>
    private int _selected;
    private bool _settingsOpen;

    /// <summary>The live pause menu, if any: the program pauses through it when the window loses focus.</summary>
    public static PauseMenu? Current { get; private set; }

    public bool IsPaused { get; private set; }

    public bool SettingsOpen => _settingsOpen;

    /// <summary>Called by Restart; by default the game manager reloads the level.</summary>
    public Action? RestartAction { get; set; }

    /// <summary>Builds the menu on its own keep-alive object, hidden until paused.</summary>
    public static PauseMenu Create()
    {
        var obj = new SceneObject("Pause menu");
        SceneManager.KeepAlive(obj);
        return obj.AddComponent<PauseMenu>();
    }

    /// <summary>Stops game time and shows the menu; only during a run or an arena fight (or with no game, as in the sandbox).</summary>
    public void Pause()
    {
        // A second Pause must do nothing: the time scale is already 0 by then, so the saved value
        // would be replaced by 1 and a slow motion of 0.5 would be lost. With no game manager the
        // state test is skipped and pausing is allowed.
        if (IsPaused || (GameManager.Instance is { } manager && manager.State is not (GameManager.GameState.Game or GameManager.GameState.EndSequence)))
        {
            return;
        }

        IsPaused = true;
        // A running slow motion of 0.5 is kept as 0.5; a time scale already at 0 is saved as 1.
        _timeScaleBefore = Time.TimeScale > 0f ? Time.TimeScale : 1f;
        Time.TimeScale = 0f;
        // The page is chosen before the root is shown, so the menu opens on the pause page with
        // Resume selected, whichever page was open last.
        ShowPage(settings: false);
        _root?.SetActive(true);
        Log.Info("Paused");
    }

    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }

        IsPaused = false;
        Time.TimeScale = _timeScaleBefore;
        _root?.SetActive(false);
        Log.Info("Resumed");
    }

    public void Restart()
    {
        // Time has to run again before the reload, or the level would start with a time scale of
        // 0. When the menu is not paused this call does nothing.
        Resume();
        if (RestartAction is not null)
        {
            RestartAction();
        }
        else if (GameManager.Instance is { } manager)
        {
            manager.Reload();
        }
        else
        {
            Log.Warning("Restart: no game manager to reload the level");
        }
    }

    public void OpenSettings() => ShowPage(settings: true);

    public void CloseSettings() => ShowPage(settings: false);

    /// <summary>
    /// Build comes before RefreshSettingTexts because it creates the labels that are written there,
    /// and before the last line because it sets _root. The root is hidden directly, not through
    /// Resume, which returns early while nothing is paused.
    /// </summary>
    protected override void OnCreate()
    {
        Current = this;
        Build();
        GameSettings.Current.Changed += OnSettingsChanged;
        RefreshSettingTexts();
        _root!.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        GameSettings.Current.Changed -= OnSettingsChanged;
        // A menu created later has already taken over Current, and clearing it here would hide
        // that one from the program.
        if (Current == this)
        {
            Current = null;
        }

        // Destroying the menu while paused would otherwise leave the whole game at time scale 0,
        // with nothing left to resume it.
        if (IsPaused)
        {
            Time.TimeScale = _timeScaleBefore;
        }
    }

    /// <summary>
    /// Handles one action per frame, with Esc first. It relies on updates still arriving at time
    /// scale 0, since this is where the keys that end the pause are read.
    /// </summary>
    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            if (!IsPaused)
            {
                Pause();
            }
            else if (_settingsOpen)
            {
                CloseSettings();
            }
            else
            {
                Resume();
            }

            // Ends the frame here, so that an Enter or arrow press in the same frame does not also
            // act on the page just opened.
            return;
        }

        if (!IsPaused)
        {
            return;
        }

        var items = _settingsOpen ? _settingsItems : _pauseItems;
        if (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.S))
        {
            Select((_selected + 1) % items.Count);
        }
        else if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.W))
        {
            // Count is added before the remainder because % keeps the sign in C#: from item 0 of 3
            // this gives 2, the last item, where -1 % 3 would give -1 and match no item.
            Select((_selected + items.Count - 1) % items.Count);
        }
        else if (_settingsOpen && _selected == 0 && (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.A)))
        {
            // Item 0 of the settings page is the volume only because Build adds it first; putting
            // another item before it would send Left and Right to the wrong row.
            ChangeVolume(-VolumeStep);
        }
        else if (_settingsOpen && _selected == 0 && (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D)))
        {
            ChangeVolume(VolumeStep);
        }
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))
        {
            items[_selected].Activate();
        }
    }

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly ColorRgba Dim = new(0.04f, 0.05f, 0.09f, 0.62f);
    private static readonly ColorRgba Card = new(0.12f, 0.13f, 0.2f, 0.94f);
    private static readonly ColorRgba Selected = new(1f, 0.827f, 0.42f, 1f);

    /// <summary>
    /// The order of the AddItem calls is the order in which Up and Down walk the items, so it has
    /// to follow the positions from top to bottom. The first item of each page is the one selected
    /// when it opens.
    /// </summary>
    private void Build()
    {
        var canvasObject = UiKit.Canvas("Pause canvas");
        canvasObject.Transform.SetParent(Transform, worldPositionStays: false);
        canvasObject.GetComponent<Canvas>()!.SortOrder = CanvasOrder;
        _root = canvasObject;
        _ = UiKit.Fill("Dim", canvasObject.Transform, 0f, Dim, 0f);

        var size = new Vector2(300f, 56f);
        _pausePage = UiKit.Panel("Pause page", canvasObject.Transform, Centre, Centre, Vector2.Zero, new Vector2(420f, 400f), Card, 48f).SceneObject;
        _ = UiKit.Label("Paused", _pausePage.Transform, Centre, new Vector2(0f, 140f), new Vector2(400f, 70f), "Paused", 52f, UiKit.Ink);
        AddItem(_pauseItems, _pausePage.Transform, new Vector2(0f, 45f), size, "Resume", Resume);
        AddItem(_pauseItems, _pausePage.Transform, new Vector2(0f, -30f), size, "Restart", Restart);
        AddItem(_pauseItems, _pausePage.Transform, new Vector2(0f, -105f), size, "Settings", OpenSettings);

        _settingsPage = UiKit.Panel("Settings page", canvasObject.Transform, Centre, Centre, Vector2.Zero, new Vector2(520f, 520f), Card, 56f).SceneObject;
        _ = UiKit.Label("Settings", _settingsPage.Transform, Centre, new Vector2(0f, 205f), new Vector2(400f, 64f), "Settings", 46f, UiKit.Ink);
        var wide = new Vector2(420f, 54f);
        // A click or Enter can only raise the volume, so this step wraps from 100% to 0% to keep
        // the lower values within reach. Left and Right go both ways and stop at the ends.
        _volumeLabel = AddItem(_settingsItems, _settingsPage.Transform, new Vector2(0f, 120f), wide, "Volume", () => ChangeVolume(VolumeStep, wrap: true));
        _fullscreenLabel = AddItem(_settingsItems, _settingsPage.Transform, new Vector2(0f, 50f), wide, "Fullscreen", () => GameSettings.Current.Fullscreen = !GameSettings.Current.Fullscreen);
        _flashingLabel = AddItem(_settingsItems, _settingsPage.Transform, new Vector2(0f, -20f), wide, "Reduced flashing", () => GameSettings.Current.ReducedFlashing = !GameSettings.Current.ReducedFlashing);
        _shakeLabel = AddItem(_settingsItems, _settingsPage.Transform, new Vector2(0f, -90f), wide, "Reduced shake", () => GameSettings.Current.ReducedShake = !GameSettings.Current.ReducedShake);
        AddItem(_settingsItems, _settingsPage.Transform, new Vector2(0f, -175f), size, "Back", CloseSettings);
    }

    /// <summary>
    /// Registers one MenuItem for both the click and the keyboard, so the two cannot drift apart.
    /// The label sits on a child of the button's object, hence the search in children; the result
    /// is null if none is found.
    /// </summary>
    private TextLabel? AddItem(List<MenuItem> items, Transform parent, Vector2 position, Vector2 size, string text, Action action)
    {
        var button = UiKit.Button(text, parent, Centre, position, size, text, UiKit.Ember);
        var item = new MenuItem(button, action);
        button.onClick.AddListener(item.Activate);
        items.Add(item);
        return button.SceneObject.GetComponentInChildren<TextLabel>();
    }

    private void ShowPage(bool settings)
    {
        _settingsOpen = settings;
        _pausePage?.SetActive(!settings);
        _settingsPage?.SetActive(settings);
        // Must follow the change of _settingsOpen, which decides the list that Select works on.
        Select(0);
    }

    private void Select(int index)
    {
        _selected = index;
        var items = _settingsOpen ? _settingsItems : _pauseItems;
        for (var i = 0; i < items.Count; i++)
        {
            items[i].Button.NormalTint = i == index ? Selected : ColorRgba.White;
            if (items[i].Button.TargetGraphic is { } graphic)
            {
                // The graphic is tinted directly as well, so the highlight shows at once and does
                // not wait for the button to apply its NormalTint.
                graphic.Tint = items[i].Button.NormalTint;
            }
        }
    }

    private static void ChangeVolume(float step, bool wrap = false)
    {
        var settings = GameSettings.Current;
        var next = settings.MasterVolume + step;
        // The small tolerance keeps full volume reachable: ten float steps of 0.1 add up to
        // slightly more than 1, which must still count as 100%. From 0.9 the next step stays at 1;
        // from 1 it gives 1.1 and wraps to 0.
        if (wrap && next > 1.001f)
        {
            next = 0f;
        }

        settings.MasterVolume = Math.Clamp(next, 0f, 1f);
    }

    private void OnSettingsChanged(GameSettings settings) => RefreshSettingTexts();

    private void RefreshSettingTexts()
    {
        var s = GameSettings.Current;
        // Rounded because repeated steps of 0.1 are not exact in a float; a value just above 0.7
        // still reads 70%.
        SetText(_volumeLabel, $"Volume: {MathF.Round(s.MasterVolume * 100f)}%");
        SetText(_fullscreenLabel, "Fullscreen: " + OnOff(s.Fullscreen));
        SetText(_flashingLabel, "Reduced flashing: " + OnOff(s.ReducedFlashing));
        SetText(_shakeLabel, "Reduced shake: " + OnOff(s.ReducedShake));
    }

    private static string OnOff(bool on) => on ? "On" : "Off";

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private sealed class MenuItem(Button button, Action action)
    {
        public Button Button { get; } = button;

        public void Activate() => action();
    }
}
