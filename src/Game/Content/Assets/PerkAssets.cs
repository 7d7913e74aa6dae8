using Engine;
using Perks;
using Perks.PerkActions;
using PerkSystem;
using PropertySystem;
using Trains;

namespace Content;

/// <summary>
/// The perk cards and the level table they are offered from. Early levels bring trains onto the
/// tracks; from level 2 on every card can come up, so the late game keeps mixing new trains and upgrades.
/// </summary>
public static class PerkAssets
{
    private const int IconSide = 32;

    /// <summary>The engine kinds the perks name, as the trains manager's templates are called.</summary>
    public static readonly string[] EngineKinds = { "Debug", "Electric", "Flame", "Rocket" };

    /// <summary>The rows of the game database: levels 0, 1 and 2, the last serving every later level.</summary>
    public static List<PerkByLevel> LevelTable() => LevelTable(EngineTemplates());

    /// <summary>The table over the given engine templates, one per kind of <see cref="EngineKinds"/>.</summary>
    public static List<PerkByLevel> LevelTable(IReadOnlyList<TrainEngine> engines)
    {
        TrainEngine debug = engines[0], electric = engines[1], flame = engines[2], rocket = engines[3];

        var trainLook = Look("TrainCardLook", new Color(0.2f, 0.35f, 0.6f), new Color(1f, 0.9f, 0.5f), new Color(1f, 0.5f, 0f));
        var wagonLook = Look("WagonCardLook", new Color(0.25f, 0.45f, 0.25f), Color.White, new Color(0.55f, 1f, 0.45f));
        var upgradeLook = Look("UpgradeCardLook", new Color(0.5f, 0.2f, 0.2f), new Color(1f, 0.8f, 0.8f), new Color(1f, 0.85f, 0.1f));

        var rocketTrain = Perk<CreateTrainEnginePerk>("Rocket Train", "A rocket train joins the inner track with {3} wagons", trainLook, Icon(rocket.Name, new Color(0.35f, 0.55f, 0.25f)))
            .Set("engine", rocket).Set("lane", 0).Set("wagonCount", 3);
        var flameTrain = Perk<CreateTrainEnginePerk>("Flame Train", "A flame train joins the outer track with {3} wagons", trainLook, Icon(flame.Name, new Color(0.9f, 0.35f, 0.1f)))
            .Set("engine", flame).Set("lane", 1).Set("wagonCount", 3);
        var moreWagons = Perk<CreateWagonToEnginePerk>("More Wagons", "The gun train pulls {+2} wagons", wagonLook, Icon("Wagons", new Color(0.3f, 0.45f, 0.75f)))
            .Set("engine", debug).Set("wagonCount", 2);
        var fullSteam = Perk<UpgradeAllTrains>("Full Steam", "Every train runs {+20%} faster", upgradeLook, Icon("Steam", new Color(0.85f, 0.85f, 0.9f)))
            .Set("propertyQuery", PropertyQuery.Speed).Set("multiplierValue", 1.2f);
        var sharpShots = Perk<UpgradeAllTrains>("Sharp Shots", "Deal {+20%} dmg", upgradeLook, Icon("Damage", new Color(0.8f, 0.15f, 0.15f)))
            .Set("propertyQuery", PropertyQuery.Damage).Set("multiplierValue", 1.2f);
        var hotRails = Perk<UpgradeSingleTrainEngine>("Hot Rails", "Electric and flame trains run at speed {6}", upgradeLook, Icon("Rails", new Color(0.95f, 0.8f, 0.15f)))
            .Set("propertyQuery", PropertyQuery.Speed).Set("newValue", 6f).Set("trainEngines", new List<TrainEngine> { electric, flame });
        var quickRockets = Perk<UpgradeSingleTrainEngine>("Quick Rockets", "Rocket gunners fire at {1.5}x speed", upgradeLook, Icon("Rockets", new Color(0.6f, 0.7f, 0.3f)))
            .Set("propertyQuery", PropertyQuery.AttackSpeed).Set("newValue", 1.5f).Set("trainEngines", new List<TrainEngine> { rocket });

        return new List<PerkByLevel>
        {
            Row(0, "FirstLevelPerks", rocketTrain, moreWagons, fullSteam),
            Row(1, "SecondLevelPerks", flameTrain, sharpShots, moreWagons),
            Row(2, "LateGamePerks", rocketTrain, flameTrain, moreWagons, fullSteam, sharpShots, hotRails, quickRockets),
        };
    }

    /// <summary>
    /// Bare engine templates that stand for the trains manager's kinds until the perks share its own
    /// templates; the train events handler tells engines apart by their property asset.
    /// </summary>
    private static List<TrainEngine> EngineTemplates()
    {
        var engines = new List<TrainEngine>();
        foreach (var kind in EngineKinds) engines.Add(GameObject.CreateTemplate(kind + "Engine").AddComponent<TrainEngine>());
        return engines;
    }

    private static PerkByLevel Row(int level, string groupName, params PerkAction[] perks)
    {
        var group = DataAsset.Create<PerkGroupHolder>(groupName);
        group.Perks = new List<PerkAction>(perks);
        return new PerkByLevel { Level = level, PerkGroup = group };
    }

    private static T Perk<T>(string name, string description, PerkUIInfo look, Sprite icon) where T : PerkAction, new()
        => DataAsset.Create<T>(name.Replace(" ", string.Empty))
            .Set("PerkName", name)
            .Set("Description", description)
            .Set("PerkUIInfo", look)
            .Set("Icon", icon);

    private static PerkUIInfo Look(string name, Color background, Color nameColor, Color statColor)
    {
        var card = new Texture2D(4, 6) { Name = name + "Background" };
        card.Fill(background);
        card.Apply();
        return DataAsset.Create<PerkUIInfo>(name)
            .Set("Background", new Sprite { Name = card.Name, Texture = card })
            .Set("NameColor", nameColor)
            .Set("NewStatColor", statColor);
    }

    /// <summary>A round badge in the perk's colour with a lighter rim, readable at card size.</summary>
    private static Sprite Icon(string name, Color color)
    {
        var texture = new Texture2D(IconSide, IconSide) { Name = name + "Icon" };
        float centre = (IconSide - 1) / 2f;
        for (int y = 0; y < IconSide; y++)
        {
            for (int x = 0; x < IconSide; x++)
            {
                float d = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre)) / centre;
                var pixel = d > 1f ? Color.Clear : d > 0.8f ? Color.Lerp(color, Color.White, 0.5f) : color;
                texture.SetPixel(x, y, pixel);
            }
        }
        texture.Apply();
        return new Sprite { Name = texture.Name, Texture = texture };
    }
}
