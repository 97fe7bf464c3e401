using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Localization;
using Gravemarch.Progress;

namespace Gravemarch.Services;

/// <summary>One reminder: its fixed id, the text ids of its title and message, and how long after scheduling it fires.</summary>
public sealed class NotificationAsset : DataAsset
{
    [SerializeField] private int _id = -1;
    [SerializeField] private string _title = "";
    [SerializeField] private string _message = "";
    [SerializeField] private TimeSpanSerializable _delay = TimeSpanSerializable.Zero;

    public int NotificationID => _id;

    public TimeSpanSerializable Delay => _delay;

    /// <summary>The reminder in the language in use, due the delay from now.</summary>
    public GameNotification CreateNotification()
    {
        var language = LanguageController.instance;
        return new GameNotification
        {
            Title = language?.GetString(_title) ?? "",
            Text = language?.GetString(_message) ?? "",
            FireTime = NotificationManager.Now() + (TimeSpan)_delay,
        };
    }
}
