using System.Globalization;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// A label counting down to zero. It runs on real time unless told otherwise, so a paused game doesn't stop
/// the clocks of refreshes and regenerations; at zero it turns itself off and raises <see cref="eventTimeUp"/> once.
/// </summary>
public class UITextTimeCountdown : UITextBase
{
    public bool _unscaledTime = true;
    public float _timeRemain;

    public float timeRemain => _timeRemain;

    public event Action? eventTimeUp;

    protected override void Update()
    {
        _timeRemain -= _unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (_timeRemain <= 0)
        {
            _timeRemain = 0;
            enabled = false;
            eventTimeUp?.Invoke();
        }
        UpdateTimeDisplay(_timeRemain);
    }

    /// <summary>Starts from <paramref name="timeRemain"/> seconds; nothing runs (and no time-up comes) unless it is above zero.</summary>
    public void Construct(float timeRemain)
    {
        _timeRemain = timeRemain;
        UpdateTimeDisplay(_timeRemain);
        enabled = timeRemain > 0;
    }

    public void SetEnabled(bool value) => enabled = value;

    public virtual void UpdateTimeDisplay(float time) { }
}

/// <summary>Hours, minutes and seconds: "{0:00}:{1:00}:{2:00}", optionally after a header.</summary>
public class UITextTimeCountdownHMS : UITextTimeCountdown
{
    public static string s_timeFormat = "{0:00}:{1:00}:{2:00}";
    public string _strFormat = "";

    public void SetStringHeader(string header) => _strFormat = header + " " + s_timeFormat;

    public static string Format(string format, float time)
    {
        // One second is added so the label never shows 00:00:00 while time is still left.
        double u = (double)time + 1;
        double hours = Math.Floor(u / 3600);
        double minutes = Math.Floor((u - hours * 3600) / 60);
        double seconds = Math.Floor(u % 60);
        return string.Format(CultureInfo.InvariantCulture, string.IsNullOrEmpty(format) ? s_timeFormat : format, hours, minutes, seconds);
    }

    long _shownSecond = long.MinValue;
    string? _shownFormat;

    public override void UpdateTimeDisplay(float time)
    {
        // The text changes once a second: format only then, not every frame.
        long second = (long)Math.Floor((double)time + 1);
        if (second == _shownSecond && ReferenceEquals(_shownFormat, _strFormat)) return;
        _shownSecond = second;
        _shownFormat = _strFormat;
        if (text != null) text.text = Format(_strFormat, time);
    }
}

/// <summary>Minutes and seconds: "{0:00}:{1:00}", seconds rounded up.</summary>
public class UITextTimeCountdownMS : UITextTimeCountdown
{
    public static string s_format = "{0:00}:{1:00}";
    public string _textFormat = "";

    public static string Format(string format, float time)
    {
        long s = (long)Math.Ceiling(time);
        return string.Format(CultureInfo.InvariantCulture, string.IsNullOrEmpty(format) ? s_format : format, s / 60, s % 60);
    }

    long _shownSecond = long.MinValue;
    string? _shownFormat;

    public override void UpdateTimeDisplay(float time)
    {
        // The text changes once a second: format only then, not every frame.
        long second = (long)Math.Ceiling(time);
        if (second == _shownSecond && ReferenceEquals(_shownFormat, _textFormat)) return;
        _shownSecond = second;
        _shownFormat = _textFormat;
        if (text != null) text.text = Format(_textFormat, time);
    }
}
