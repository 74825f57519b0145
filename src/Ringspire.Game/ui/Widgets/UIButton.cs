using System.Globalization;
using Common.GameCore;
using Ringspire.Engine.Audio;
using Ringspire.Engine.Core;
using Ringspire.Engine.Input;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;
using Ringspire.Game.UI.Shared;

/// <summary>
/// The framework's button: a click action that receives the button, a logical disabled state that
/// answers clicks with a toast, a cool-down, a click sound, an optional long press and a click
/// report tagged with the button's place in the tree. The platform button underneath stays
/// interactable while logically disabled, so a disabled button still explains itself.
/// </summary>
public class UIButton : UIButtonCore<UIButton>
{
    /// <summary>How long a press lasts before it counts as the start of a long press.</summary>
    public const float LongPressStartSeconds = 0.2f;

    /// <summary>Characters of the object path dropped before the tag: the roots above the layer canvases.</summary>
    public const int TagPrefixLength = 16;

    public const string ClickEvent = "all_button_click";

    public bool EnableLongPress;
    public float LongPressTime = 1f;
    public int LongPressSoundId;

    private Action<UIButton>? onLongPress;
    private Action<bool>? onLongPressIng;
    private string tag = string.Empty;
    private bool longpressStart;
    private float timer;
    private AudioSource? longPressAudioSource;
    private AudioClip? m_longPressClip;

    /// <summary>The click action. Setting it also derives the analytics tag from where the button sits now.</summary>
    public override Action<UIButton>? onClick
    {
        get => m_onClick;
        set
        {
            if (TagFromPath(GetObjectPath(Transform)) is { } derived) tag = derived;
            m_onClick = value;
        }
    }

    /// <summary>The analytics tag reported with every click; empty reports nothing.</summary>
    public string Tag => tag;

    /// <summary>Whether a press is being timed for a long press.</summary>
    public bool ListenLongPress { get; private set; }

    /// <summary>When the long press fires: <see cref="LongPressTime"/> plus the start delay, fixed at start.</summary>
    public float TrueLongPressTime { get; private set; } = 1f + LongPressStartSeconds;

    /// <summary>Whether a long press is under way; changes are told to the long-press-ing callback.</summary>
    public bool LongpressStart
    {
        get => longpressStart;
        set
        {
            if (longpressStart == value) return;
            longpressStart = value;
            Callbacks.Run(onLongPressIng, value, "long-press-ing callback");
        }
    }

    /// <summary>The long press has been delivered (its click is still to be swallowed).</summary>
    public bool ReachLongPress => longpressStart && timer >= TrueLongPressTime;

    // ---- fluent setters ---------------------------------------------------------------------------

    public UIButton OnLongPress(Action<UIButton>? action)
    {
        onLongPress = action;
        return this;
    }

    public UIButton OnLongPressIng(Action<bool>? action)
    {
        onLongPressIng = action;
        return this;
    }

    public UIButton SetCDTime(float seconds)
    {
        CDTime = seconds;
        return this;
    }

    // ---- disabled state -----------------------------------------------------------------------------

    public void SetEnabled(UIMaterial? material)
    {
        m_disabled = false;
        ToColor(material);
    }

    /// <summary>Restores colour, giving the button's own graphic <paramref name="material"/>.</summary>
    public void ToColor(UIMaterial? material)
    {
        var target = TargetGraphic;
        ButtonGreying.Apply(this, grey: false, g =>
        {
            if (g == target) Common.GameCore.UIMgr.ResetGraphic(g, material);
            else Common.GameCore.UIMgr.ResetGraphic(g);
        });
    }

    // ---- tag ----------------------------------------------------------------------------------------

    /// <summary>The names of <paramref name="transform"/> and all its ancestors, from the root down, joined with "/".</summary>
    public static string GetObjectPath(Transform transform) => transform.GetPath();

    /// <summary>
    /// The analytics tag of a path: without the first <see cref="TagPrefixLength"/> characters and
    /// the next segment (the layer canvas), separators turned into "-". Null when the path is too
    /// short to have one.
    /// </summary>
    public static string? TagFromPath(string path)
    {
        if (path.Length < TagPrefixLength) return null;
        var rest = path[TagPrefixLength..];
        rest = rest[(rest.IndexOf('/') + 1)..];
        return rest.Replace('/', '-');
    }

    // ---- pointer ------------------------------------------------------------------------------------

    protected override void OnStart()
    {
        TrueLongPressTime = LongPressTime + LongPressStartSeconds;
        if (EnableLongPress) Log.Info("TrueLongPressTime " + TrueLongPressTime.ToString(CultureInfo.InvariantCulture));
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left) return;
        StopLongPressSound();
        if (longpressStart) LongpressStart = false;
        if (!m_disabled && IsInteractable() && EnableLongPress)
        {
            timer = 0f;
            ListenLongPress = true;
        }
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // The long press has been delivered: this is the release that ends it, not a click.
        if (ReachLongPress) return;
        EndLongPress();
        base.OnPointerClick(eventData);
        AudioMgr.Instance?.PlayClipById(SoundId);
        if (!m_disabled && IsInteractable()) RunClickAction();
        else ShowToast(msg_key);
        if (!string.IsNullOrEmpty(tag)) AppFace.Instance.Upload(ClickEvent, tag, string.Empty, string.Empty, string.Empty);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        // Lifting the finger does not stop the count: only a click, a new press or reaching the time does.
        if (m_disabled || !IsInteractable() || !EnableLongPress || !ListenLongPress) return;
        timer += Runtime.Clock.DeltaTime;
        if (timer > LongPressStartSeconds && !longpressStart)
        {
            LongpressStart = true;
            longPressAudioSource = AudioMgr.Instance?.PlayClipById(LongPressSoundId);
            m_longPressClip = longPressAudioSource?.Clip;
        }
        if (timer >= TrueLongPressTime)
        {
            ListenLongPress = false;
            // The press is over as far as the player can tell: a looping hold sound must not outlive it.
            StopLongPressSound();
            Callbacks.Run(onLongPress, this, $"long-press action of \"{SceneObject.Name}\"");
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StopLongPressSound();
    }

    private void EndLongPress()
    {
        timer = 0f;
        ListenLongPress = false;
        StopLongPressSound();
        if (longpressStart) LongpressStart = false;
    }

    /// <summary>Stops the hold sound if its source still plays it (a pooled source may have moved on to another clip).</summary>
    private void StopLongPressSound()
    {
        if (longPressAudioSource.Alive() && ReferenceEquals(longPressAudioSource!.Clip, m_longPressClip)) longPressAudioSource.Stop();
        longPressAudioSource = null;
        m_longPressClip = null;
    }

    private protected override void GreyOutGraphic(Graphic graphic) => Common.GameCore.UIMgr.SetToGrey(graphic);

    private protected override void RestoreGraphic(Graphic graphic) => Common.GameCore.UIMgr.ResetGraphic(graphic);

    private static void ShowToast(string key)
    {
        if (string.IsNullOrEmpty(key)) return;
        if (Common.GameCore.UIMgr.Instance is null)
        {
            Log.Warning("toast not shown, the framework UI is not loaded: " + key);
            return;
        }
        Common.GameCore.UIMgr.GetView<Common.GameCore.Toast>().Open(key);
    }
}
