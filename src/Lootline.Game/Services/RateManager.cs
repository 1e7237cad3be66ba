using Lootline.Engine.Scene;

namespace Lootline.Game.Services;

/// <summary>Counts the starts of the game ("gameOpenCounter") and hands the count to the rating prompt.</summary>
public sealed class RateManager : Component
{
    public const string OpenCounterKey = "gameOpenCounter";

    /// <summary>The rating prompt that decides, from the count, whether to ask.</summary>
    public RatePrompt? prompt;

    protected override void Start() => Init();

    /// <summary>Counts this start and starts the rating prompt with the new count.</summary>
    public void Init()
    {
        var n = Services.Prefs.GetInt(OpenCounterKey) + 1;
        Services.Prefs.SetInt(OpenCounterKey, n);
        prompt?.Init(n);
    }
}
