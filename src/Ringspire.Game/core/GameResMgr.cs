/*
 * Resolves resource paths and atlas tags through the running game's resource store, keeping no
 * state of its own. Each loader ends in LoadAsset, and the GameAtlas constants supply the tags
 * that LoadAtlas turns into paths. Code inside Common.GameCore that writes plain ResMgr gets that
 * namespace's pooling class, not this one.
 */
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Resources;

/// <summary>The game's resource manager: plain loads by path, atlases by tag (not cached).</summary>
public sealed class ResMgr
{
    public static ResMgr Instance => Singleton<ResMgr>.Instance;

    public T? LoadAsset<T>(string path) where T : class => Runtime.Current.Resources.Load<T>(path);

    public SceneObject? LoadPrefab(string path) => LoadAsset<SceneObject>(path);

    /// <summary>
    /// The tag is only the last part of the path: "Shop" loads "UI/Atlas/Shop".
    /// </summary>
    public SpriteAtlas? LoadAtlas(string tag) => LoadAsset<SpriteAtlas>("UI/Atlas/" + tag);

    /// <summary>
    /// A missing atlas gives null instead of throwing.
    /// </summary>
    public Sprite? LoadSpriteWithAtlas(string atlasName, string spriteName) => LoadAtlas(atlasName)?.GetSprite(spriteName);
}

/// <summary>Atlas tags of the game's screens.</summary>
public static class GameAtlas
{
    public const string Common = "Common";
    public const string DailyTask = "DailyTask";
    /// <summary>
    /// Shares the Common atlas, as Setting does, so a sprite removed there affects these screens
    /// too.
    /// </summary>
    public const string Guide = "Common";
    public const string Loading = "Loading";
    public const string Login = "Loading";
    public const string Lottery = "Lottery";
    public const string Main = "Main";
    public const string QuizView = "QuizView";
    public const string Rank = "Rank";
    public const string RankUp = "RankUp";
    /// <summary>
    /// Redeem and Shop both load "UI/Atlas/Shop".
    /// </summary>
    public const string Redeem = "Shop";
    public const string Setting = "Common";
    public const string Settlement = "Settlement";
    public const string Shop = "Shop";
    public const string TreasureReward = "TreasureReward";
    public const string UserProfile = "Rank";
    public const string CardMain = "CardMain";
}
