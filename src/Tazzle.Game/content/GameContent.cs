using Tazzle.Content.Builders;
using Tazzle.Content.Catalogues;
using Tazzle.Content.Prefabs;

namespace Tazzle.Content;

/// <summary>The game's authored content; hosts and test harnesses call <see cref="Register"/> once before loading a scene.</summary>
public static class GameContent
{
    public const string CataloguePath = "Balls/Catalogue";
    public const string PrefabFolder = "Prefabs/";

    /// <summary>Registers the embedded resources (the level list), the ball catalogue, the item data, the ball and effect templates, and the scenes.</summary>
    public static void Register()
    {
        Resources.RegisterAssembly(typeof(GameContent).Assembly);
        Resources.Register(CataloguePath, static () => BallCatalogue.Records);
        ItemAssets.Register();
        foreach (var prefab in BallPrefabs.Templates.Append(BallEffects.Pop).Append(BallEffects.Explosion).Append(BallEffects.Rainbow))
        {
            Resources.Register(PrefabFolder + prefab.Name, prefab);
        }

        SplashSceneBuilder.Register();
        MainMenuSceneBuilder.Register();
        GameplaySceneBuilder.Register();
    }
}
