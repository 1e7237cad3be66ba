namespace Lootline.Game.Player;

/// <summary>What asks a new player to accept the terms (the settings, on the "GameManager" object).</summary>
public interface ITermsPrompt
{
    void OpenTerms();
}
