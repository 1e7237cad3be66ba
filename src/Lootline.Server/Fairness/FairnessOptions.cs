namespace Lootline.Server.Fairness;

/// <summary>The settings of verifiable openings, bound from "GameService:Fairness".</summary>
public sealed class FairnessOptions
{
    public const string Section = GameServiceOptions.Section + ":Fairness";

    /// <summary>
    /// The key (Base64 of 32 bytes) that seals the secret server seeds in the store. Empty: a key kept in the
    /// file "seed-key" of the data folder, made at first start. Several servers on one database need the same key.
    /// </summary>
    public string SeedKey { get; set; } = "";
}
