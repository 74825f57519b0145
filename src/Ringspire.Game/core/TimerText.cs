/*
 * Keeps one number of seconds, timeValue, and a routine that moves it by one each second and
 * writes it to the object's text graphic through Refresh and Format. Callers set the time,
 * direction and layout flags, then call Run; Stop halts the count. Both share isRunning with the
 * routine, which checks it after each step. Disabling the component also stops the routine, but
 * m_routine still holds it, so OnEnable can carry on.
 */
using System.Collections;
using System.Globalization;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Routines;
using Ringspire.Engine.UI;

/// <summary>
/// Counts a text element down (or up) once a second and shows the value as h/m/s. Deactivating the
/// element pauses the count; activating it again resumes the same routine.
/// </summary>
public sealed class TimerText : Component
{
    private static readonly WaitSeconds s_oneSecond = new(1f);

    public bool countUp;
    public int timeValue;
    public bool showHour = true;
    public bool showMinute = true;
    public bool showSecond = true;
    public bool showHMS;

    private Action? onCountDownComplete;
    private bool isRunning;
    /// <summary>
    /// Null until the first Run; kept after Stop because OnEnable needs its steps to resume.
    /// </summary>
    private Routine? m_routine;
    private string? m_shown;

    public bool IsRunning => isRunning;

    /// <summary>The text last put into the element (also when no text graphic is attached).</summary>
    public string Shown => m_shown ?? string.Empty;

    /// <summary>Small corrections (under 3 s) are ignored so the display does not jump.</summary>
    public void SetTime(int value)
    {
        // With timeValue at 10, values from 8 to 12 are dropped and 13 is taken; -5 is stored as
        // 0.
        if (Math.Abs(timeValue - value) < 3) return;
        timeValue = Math.Max(value, 0);
        Refresh();
    }

    public void AddTime(int value)
    {
        timeValue += value;
        Refresh();
    }

    public void setCountDownComplete(Action? callback) => onCountDownComplete = callback;

    public void setShowHMS(bool show) => showHMS = show;

    public void Run()
    {
        Log.Info("倒计时是否在计时:" + isRunning);
        if (isRunning) return;
        isRunning = true;
        m_routine = StartRoutine(Steps());
    }

    public void Stop()
    {
        isRunning = false;
        if (m_routine is { IsRunning: true }) StopRoutine(m_routine);
    }

    protected override void OnEnable()
    {
        if (m_routine is null || isRunning || m_routine.IsFinished) return;
        isRunning = true;
        // Passes on the same enumerator, so the count goes on from where it was halted instead of
        // beginning again.
        m_routine = StartRoutine(m_routine.Steps);
    }

    protected override void OnDisable() => Stop();

    private IEnumerator Steps()
    {
        if (isRunning)
        {
            Refresh();
            yield return s_oneSecond;
        }
        while (true)
        {
            if (countUp)
            {
                timeValue += 1;
            }
            else if (timeValue == 0)
            {
                // A count from 2 shows 2, 1 and 0 for a second each and completes on the step
                // after 0. Stopping first clears isRunning, so the callback can call Run, which
                // returns early while the flag is set.
                Stop();
                onCountDownComplete?.Invoke();
            }
            else
            {
                timeValue -= 1;
            }
            if (!isRunning) yield break;
            Refresh();
            yield return s_oneSecond;
        }
    }

    private void Refresh()
    {
        var text = Format(timeValue, showHour, showMinute, showSecond, showHMS);
        if (text == m_shown) return;
        m_shown = text;
        var graphic = SceneObject.GetComponent<ITextGraphic>();
        if (graphic is not null) graphic.Text = text;
    }

    /// <summary>The countdown text for a value in seconds and the chosen layout.</summary>
    public static string Format(int seconds, bool showHour, bool showMinute, bool showSecond, bool showHMS)
    {
        var ts = TimeSpan.FromSeconds(seconds);
        var inv = CultureInfo.InvariantCulture;
        string text;
        // Days are folded into the hours here, so 90000 seconds gives 25:00:00.
        if (showHour && showMinute && showSecond)
            text = string.Format(inv, "{0:D2}:{1:D2}:{2:D2}", ts.Days * 24 + ts.Hours, ts.Minutes, ts.Seconds);
        else if (showHour && showMinute)
            text = string.Format(inv, "{0:D2}:{1:D2}", ts.Hours, ts.Minutes);
        else if (showMinute && showSecond)
            text = string.Format(inv, "{0:D2}:{1:D2}", ts.Minutes, ts.Seconds);
        else
            text = ((long)ts.TotalSeconds).ToString(inv);
        if (!showHMS) return text;

        var parts = text.Split(':');
        if (parts.Length == 3) return parts[0] + "h:" + parts[1] + "m:" + parts[2] + "s";
        // Two parts can come from either layout, so the flags decide: 75 seconds as minutes and
        // seconds is 01:15 and becomes 01m:15s.
        if (parts.Length == 2 && showMinute && showSecond && !showHour) return parts[0] + "m:" + parts[1] + "s";
        if (parts.Length == 2) return parts[0] + "h:" + parts[1] + "m";
        return text + "S";
    }
}
