using Ringspire.Engine.Core;
using Ringspire.Engine.Input;
using Ringspire.Engine.Loop;
using Ringspire.Engine.UI;
using EngineLog = Ringspire.Engine.Logging.Log;

namespace Ringspire.Desktop;

/// <summary>
/// The desktop's pause menu, drawn over the game whenever play is stopped. Escape (or the gamepad's
/// B) that no screen of the game took, and the gamepad's Start, open it and hold play; Escape, B,
/// Start or "Resume" close it. When the application itself is paused (the window went to the
/// background, or a script's <c>pause</c>) it shows too, with a hint: any key but those that move
/// or use the focus, a click on the dimmed game, or the window coming back resumes. It reaches the
/// game only as a player could: the game's settings dialog, and the quit path (which saves).
/// A frame system after the frame's callbacks, running also while play is stopped.
/// </summary>
public sealed class PauseMenu : IFrameSystem
{
    public const string RootName = PauseMenuLayout.RootName;

    public const string MenuHint = "Esc or Start to play";
    public const string PausedHint = "Click or press a key to play";

    /// <summary>The message keys of the menu's texts, with the English shown when a language has none.</summary>
    public static readonly (string Key, string English) TitleText = ("PAUSE_TITLE", "Paused");
    public static readonly (string Key, string English) MenuHintText = ("PAUSE_HINT_MENU", MenuHint);
    public static readonly (string Key, string English) PausedHintText = ("PAUSE_HINT_PAUSED", PausedHint);
    public static readonly (string Key, string English) ResumeText = ("PAUSE_RESUME", "Resume");
    public static readonly (string Key, string English) SettingsText = ("PAUSE_SETTINGS", "Settings");
    public static readonly (string Key, string English) FullScreenText = ("FULL_SCREEN", "Full screen");
    public static readonly (string Key, string English) WindowText = ("PAUSE_WINDOW", "Window");
    public static readonly (string Key, string English) QuitText = ("PAUSE_QUIT", "Quit");

    /// <summary>Keys that move or use the focus in the menu, so they do not resume a paused application.</summary>
    private static readonly Key[] s_focusKeys = [Key.Tab, Key.Enter, Key.KeypadEnter, Key.LeftShift, Key.RightShift, Key.Up, Key.Down, Key.Left, Key.Right, Key.LeftAlt, Key.RightAlt];

    private static readonly GamepadButton[] s_focusPadButtons = [GamepadButton.A, GamepadButton.DpadUp, GamepadButton.DpadDown, GamepadButton.DpadLeft, GamepadButton.DpadRight];

    private readonly Runtime m_runtime;
    private readonly IMenuTexts? m_texts;
    private PauseMenuLayout.Parts? m_parts;
    private bool m_textsStale = true;
    private string m_menuHint = MenuHint;
    private string m_pausedHint = PausedHint;
    private string m_fullScreen = FullScreenText.English;
    private string m_window = WindowText.English;
    private Transform? m_focusRootBefore;
    private bool m_shown;

    private PauseMenu(Runtime runtime, IMenuTexts? texts)
    {
        m_runtime = runtime;
        m_texts = texts;
    }

    /// <summary>
    /// Adds the menu to the runtime's frame; the tree is built when it is first shown. Its texts come
    /// from <paramref name="texts"/> in the player's language (none: English).
    /// </summary>
    public static PauseMenu Install(Runtime runtime, Action? openSettings = null, IMenuTexts? texts = null)
    {
        var menu = new PauseMenu(runtime, texts) { OpenSettings = openSettings };
        runtime.Services.Set(menu);
        runtime.Systems.Add(FrameSlot.LateUpdate, "pause menu", menu, runsWhilePaused: true);
        return menu;
    }

    /// <summary>Opens the game's settings dialog (the executable wires it); none: the button only resumes.</summary>
    public Action? OpenSettings { get; set; }

    /// <summary>The player opened the menu (as opposed to the application being paused).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The menu's tree is on screen.</summary>
    public bool IsShown => m_shown;

    public SceneObject? Root => m_parts?.Root;

    /// <summary>Opens the menu and holds play (what Escape or Start does where no screen takes them).</summary>
    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        m_runtime.HoldPlay(true);
        m_runtime.Events.Emit("pause-menu-opened");
        Show();
    }

    /// <summary>Closes the menu and lets play go on; the application stays paused if it was.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        m_runtime.Events.Emit("pause-menu-closed");
        m_runtime.HoldPlay(false);
        if (!m_runtime.IsPlayStopped) Hide();
    }

    /// <summary>Back to the game: the menu closes and a paused application comes back.</summary>
    public void Resume()
    {
        Close();
        if (m_runtime.IsApplicationPaused) m_runtime.Pause(false);
        if (!m_runtime.IsPlayStopped) Hide();
    }

    void IFrameSystem.RunFrame(Runtime runtime)
    {
        var input = runtime.Input;
        if (!runtime.IsPlayStopped)
        {
            if (m_shown) Hide();
            if ((input.BackPressed && !input.BackTaken) || input.WasPadPressed(GamepadButton.Start)) Open();
            return;
        }
        Show();
        if (IsOpen)
        {
            if (input.BackPressed || input.WasPadPressed(GamepadButton.Start))
            {
                Close();
                return;
            }
        }
        else if (input.AnyKeyPressedExcept(s_focusKeys) || input.AnyPadPressedExcept(s_focusPadButtons))
        {
            runtime.Pause(false);
            Hide();
            return;
        }
        UISystem.For(runtime).EventSystem?.ProcessWhilePlayStopped();
        if (!IsOpen && runtime.IsPlayStopped && m_shown && input.WasButtonPressed(PointerButton.Left) && ClickedBackdrop(runtime))
        {
            runtime.Pause(false);
            Hide();
        }
    }

    private bool ClickedBackdrop(Runtime runtime)
    {
        var hit = UISystem.For(runtime).Raycast(runtime.Input.PointerPosition);
        return hit is not null && m_parts is { } parts && hit == parts.Backdrop;
    }

    private void Show()
    {
        var parts = m_parts ??= Build();
        if (m_textsStale) ReadTexts(parts);
        parts.Hint.Value = IsOpen ? m_menuHint : m_pausedHint;
        parts.FullscreenLabel.Value = m_runtime.Screen.FullScreen ? m_window : m_fullScreen;
        if (m_shown) return;
        m_shown = true;
        parts.Root.SetActive(true);
        var focus = UISystem.For(m_runtime).Focus;
        m_focusRootBefore = focus.Root;
        focus.Root = parts.Root.Transform;
        focus.Focus(parts.Resume);
    }

    /// <summary>Reads every text again in the player's language (after the first build and each change of language).</summary>
    private void ReadTexts(PauseMenuLayout.Parts parts)
    {
        m_textsStale = false;
        parts.Title.Value = Read(TitleText);
        parts.ResumeLabel.Value = Read(ResumeText);
        parts.SettingsLabel.Value = Read(SettingsText);
        parts.QuitLabel.Value = Read(QuitText);
        m_menuHint = Read(MenuHintText);
        m_pausedHint = Read(PausedHintText);
        m_fullScreen = Read(FullScreenText);
        m_window = Read(WindowText);
    }

    private string Read((string Key, string English) text)
    {
        if (m_texts is null) return text.English;
        try
        {
            var value = m_texts.Get(text.Key);
            return string.IsNullOrEmpty(value) ? text.English : value;
        }
        catch (Exception e)
        {
            EngineLog.Error($"pause menu: the text {text.Key} could not be read: {e.Message}");
            return text.English;
        }
    }

    private void Hide()
    {
        if (!m_shown || m_parts is not { } parts) return;
        m_shown = false;
        parts.Root.SetActive(false);
        var focus = UISystem.For(m_runtime).Focus;
        focus.Root = m_focusRootBefore;
        focus.Focus(null);
        m_focusRootBefore = null;
    }

    private PauseMenuLayout.Parts Build()
    {
        var parts = PauseMenuLayout.Build();
        if (m_texts is not null) m_texts.Changed += () => m_textsStale = true;
        m_runtime.KeepAcrossLoads(parts.Root);
        parts.Root.SetActive(false);
        parts.Resume.OnClick.AddListener(Resume);
        parts.Settings.OnClick.AddListener(ChooseSettings);
        parts.Fullscreen.OnClick.AddListener(ChooseFullscreen);
        parts.Quit.OnClick.AddListener(ChooseQuit);
        // The buttons must answer even in a run whose screens made no event system yet.
        if (UISystem.For(m_runtime).EventSystem is null)
        {
            var events = new SceneObject("EventSystem");
            m_runtime.KeepAcrossLoads(events);
            events.AddComponent<EventSystem>();
        }
        return parts;
    }

    private void ChooseSettings()
    {
        Resume();
        if (OpenSettings is not { } open) return;
        try
        {
            open();
        }
        catch (Exception e)
        {
            EngineLog.Error($"the settings dialog could not be opened: {e.Message}");
        }
    }

    /// <summary>Switches between full screen and the window, through the window's own request (none in a headless run).</summary>
    private void ChooseFullscreen()
    {
        var screen = m_runtime.Screen;
        if (screen.RequestFullScreen is not { } request)
        {
            EngineLog.Info("full screen: there is no window in this run");
            return;
        }
        request(!screen.FullScreen);
    }

    private void ChooseQuit()
    {
        m_runtime.Events.Emit("quit-chosen");
        m_runtime.Quit();
    }
}
