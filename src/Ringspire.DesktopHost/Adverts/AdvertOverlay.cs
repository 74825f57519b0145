using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.UI;

namespace Ringspire.DesktopHost.Adverts;

/// <summary>
/// One advert at a time, drawn over the game in the game window. It runs on the runtime's clock
/// (unscaled, so a paused game does not freeze it; in headless runs 1/60 s a frame), counts down in
/// whole seconds and ends either when its time is up or when the close button is clicked. While it
/// shows, its backdrop takes every pointer event, so nothing underneath is clicked. Steady frames
/// allocate nothing: labels are made once per whole second value and kept.
/// </summary>
public sealed class AdvertOverlay : Component
{
    private readonly Dictionary<int, string> m_labels = new();
    private AdvertOverlayLayout.Parts? m_parts;
    private Action<AdvertEnd>? m_done;
    private AdvertKind m_kind;
    private float m_duration;
    private float m_elapsed;
    private int m_shownSecond = -1;

    public const string RootName = AdvertOverlayLayout.RootName;

    public bool IsShowing => m_done is not null;

    public AdvertKind Kind => m_kind;

    /// <summary>Seconds the current advert has been up.</summary>
    public float Elapsed => m_elapsed;

    /// <summary>Builds the overlay, hidden, on an object kept across scene loads.</summary>
    public static AdvertOverlay Create(Runtime runtime)
    {
        var parts = AdvertOverlayLayout.Build();
        runtime.KeepAcrossLoads(parts.Root);
        var overlay = parts.Root.AddComponent<AdvertOverlay>();
        overlay.m_parts = parts;
        parts.Close.OnClick.AddListener(overlay.CloseEarly);
        parts.Root.SetActive(false);
        // The close button must work from the advert's first frame, even in a run with no other canvas yet.
        if (UISystem.For(runtime).EventSystem is null)
        {
            var events = new SceneObject("EventSystem");
            runtime.KeepAcrossLoads(events);
            events.AddComponent<EventSystem>();
        }
        return overlay;
    }

    /// <summary>Shows an advert for <paramref name="seconds"/>; <paramref name="done"/> hears how it ended, once.</summary>
    public void Show(AdvertKind kind, float seconds, Action<AdvertEnd> done)
    {
        if (IsShowing) throw new InvalidOperationException("an advert is already showing");
        var parts = m_parts ?? throw new InvalidOperationException("the overlay was not built");
        m_kind = kind;
        m_duration = Math.Max(0f, seconds);
        m_elapsed = 0f;
        m_shownSecond = -1;
        m_done = done;
        parts.Title.Value = kind switch
        {
            AdvertKind.Rewarded => "Rewarded video",
            AdvertKind.Interactive => "Interactive advert",
            _ => "Advert",
        };
        parts.Progress.FillAmount = 0f;
        ShowCountdown();
        parts.Root.SetActive(true);
    }

    /// <summary>What the close button does: ends the advert now.</summary>
    public void CloseEarly()
    {
        if (IsShowing) End(m_elapsed >= m_duration ? AdvertEnd.Finished : AdvertEnd.Closed);
    }

    protected override void OnUpdate()
    {
        if (!IsShowing || m_parts is not { } parts) return;
        m_elapsed += Runtime.Clock.UnscaledDeltaTime;
        if (m_elapsed >= m_duration)
        {
            End(AdvertEnd.Finished);
            return;
        }
        parts.Progress.FillAmount = m_duration > 0f ? m_elapsed / m_duration : 1f;
        ShowCountdown();
    }

    private void ShowCountdown()
    {
        var left = (int)MathF.Ceiling(m_duration - m_elapsed);
        if (left == m_shownSecond) return;
        m_shownSecond = left;
        if (!m_labels.TryGetValue(Key(m_kind, left), out var label))
        {
            label = m_kind == AdvertKind.Rewarded ? $"Reward in {left} s" : $"Closes in {left} s";
            m_labels[Key(m_kind, left)] = label;
        }
        m_parts!.Countdown.Value = label;
    }

    private void End(AdvertEnd end)
    {
        var done = m_done!;
        m_done = null;
        m_parts!.Root.SetActive(false);
        done(end);
    }

    private static int Key(AdvertKind kind, int seconds) => seconds * 4 + (int)kind;
}
