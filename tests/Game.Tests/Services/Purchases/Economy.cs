using System.Globalization;
using System.Text;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Level;
using Gravemarch.Progress;
using Gravemarch.Services.Publisher;
using Gravemarch.Services.Purchases;
using Gravemarch.Skins;
using Gravemarch.UI;

namespace Gravemarch.Game.Tests.Services.Purchases;

/// <summary>
/// What the shipped content pays and asks for: a player who wins every level once, the skins' prices and
/// thresholds and the products. Read from the content in a run, never typed, so docs/economy.md follows it.
/// </summary>
public sealed record Economy
{
    public const string SHOP_TEMPLATE = "Prefabs/UI/SkinsShop/SkinsShop";

    public sealed record World(int Id, int Levels, float MoneyAtEnd, int StarsAtEnd);

    public sealed record Product(string Id, string Kind, int Count, string Price, string Name);

    /// <summary>One ordinary level after another, in play order: its name ("1-3") and the totals once it is won.</summary>
    public sealed record Win(string Level, int Ordinal, float Money, int Stars);

    public float StartMoney { get; init; }
    public int StartGems { get; init; }
    public int MoneyPerWin { get; init; }
    public float RandomUnlockPrice { get; init; }
    public List<World> Worlds { get; } = new();
    public List<Win> Wins { get; } = new();
    public List<SkinData> Skins { get; init; } = new();
    public List<Product> Products { get; } = new();
    public int BossLevels { get; private set; }

    public float MaxMoney => Wins.Count == 0 ? StartMoney : Wins[^1].Money;
    public int MaxStars => Wins.Count == 0 ? 0 : Wins[^1].Stars;
    public int LevelCount => Wins.Count + BossLevels;
    public List<SkinData> RandomSkins => Skins.Where(s => s.SkinUnlockType == SkinUnlockType.Random).ToList();
    public List<SkinData> StarSkins => Skins.Where(s => s.SkinUnlockType == SkinUnlockType.Stars).OrderBy(s => s.starsToUnlock).ToList();

    /// <summary>Reads the figures from the content of the current run.</summary>
    public static Economy Read()
    {
        var fresh = new PlayerData();
        var shop = Runtime.Current.Resources.LoadTemplate(SHOP_TEMPLATE)?.GetComponent<UI_SkinsShopController>()
            ?? throw new InvalidOperationException(SHOP_TEMPLATE + " has no UI_SkinsShopController");
        var economy = new Economy
        {
            StartMoney = fresh.money,
            StartGems = fresh.gems,
            MoneyPerWin = GameController.LEVEL_MONEY,
            RandomUnlockPrice = shop.RandomUnlockPrice,
            Skins = SkinsManager.instance!.AllSkins.ToList(),
        };
        var worlds = Resources.Load<AllWorldsData>(AllWorldsData.PATH) ?? throw new InvalidOperationException("no world catalogue");
        var money = economy.StartMoney;
        var stars = 0;
        foreach (var world in worlds.worldDatas)
        {
            // The last level is the boss level: it pays neither money nor stars.
            for (var i = 0; i < world.levels.Count - 1; i++)
            {
                money += economy.MoneyPerWin;
                stars += 3;
                economy.Wins.Add(new Win($"{world.WorldId}-{i + 1}", economy.Wins.Count + 1, money, stars));
            }
            economy.BossLevels++;
            economy.Worlds.Add(new World(world.WorldId, world.levels.Count, money, stars));
        }
        var prices = LocalPublisherSettings.Load()?.items ?? new List<PaymentItemDetails>();
        foreach (var entry in IAPCatalogue.Load()?.products ?? new List<IAPCatalogueEntry>())
        {
            var item = prices.FirstOrDefault(p => p.itemID == entry.id);
            economy.Products.Add(new Product(entry.id, entry.kind, entry.count, item?.formattedPrice ?? "", item?.displayName ?? ""));
        }
        return economy;
    }

    /// <summary>The first ordinary level after whose win the total reaches <paramref name="stars"/> (3 stars a level), or null.</summary>
    public Win? FirstWinWithStars(int stars, int perLevel = 3) =>
        Wins.FirstOrDefault(w => w.Ordinal * perLevel >= stars);

    /// <summary>The first ordinary level after whose win the money reaches <paramref name="money"/>, or null.</summary>
    public Win? FirstWinWithMoney(float money) =>
        StartMoney >= money ? new Win("start", 0, StartMoney, 0) : Wins.FirstOrDefault(w => w.Money >= money);

    /// <summary>Every skin that neither play nor play with rewarded advertisements can bring, with the reason.</summary>
    public List<string> Unobtainable()
    {
        var problems = new List<string>();
        foreach (var skin in Skins)
        {
            switch (skin.SkinUnlockType)
            {
                case SkinUnlockType.Default:
                    break;
                case SkinUnlockType.Stars when skin.starsToUnlock > MaxStars:
                    problems.Add($"{skin.SkinName} needs {skin.starsToUnlock} stars; all levels give {MaxStars}");
                    break;
                case SkinUnlockType.Stars:
                    break;
                case SkinUnlockType.Random:
                    break;
                default:
                    problems.Add($"{skin.SkinName} has an unlock type nothing in play grants");
                    break;
            }
        }
        var randomTotal = RandomSkins.Count * RandomUnlockPrice;
        if (randomTotal > MaxMoney)
            problems.Add($"the {RandomSkins.Count} random skins cost {Money(randomTotal)} together; all levels pay {Money(MaxMoney)}");
        if (!Skins.Any(s => s.SkinUnlockType == SkinUnlockType.Default))
            problems.Add("no skin is owned from the start");
        return problems;
    }

    private static string Money(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>docs/economy.md.</summary>
    public string Markdown()
    {
        var s = new StringBuilder();
        void Line(string text = "") => s.Append(text).Append('\n');
        Line("# Economy");
        Line();
        Line("Generated from the content by `EconomyTests` (tests/Game.Tests/Services/Purchases); do not edit it by hand.");
        Line("After changing a price, a threshold, a product or the levels, run");
        Line("`dotnet test tests/Game.Tests -c Release --filter EconomyTests`: the test rewrites this file when it is out of");
        Line("step with the content (and fails once, so the change is committed).");
        Line();
        Line("## What play pays");
        Line();
        Line($"- A new player starts with {Money(StartMoney)} money and {StartGems} gems.");
        Line($"- Each won ordinary level pays {MoneyPerWin} money and up to 3 stars, once. A boss level pays neither.");
        Line("- A level played again from the level select pays no money and adds only the stars above its best.");
        Line("- A level skipped by a rewarded advertisement pays nothing.");
        Line("- Nothing in play pays gems.");
        Line();
        Line($"A player who wins all {LevelCount} shipped levels ({Wins.Count} ordinary, {BossLevels} boss) with 3 stars ends with " +
             $"**{Money(MaxMoney)} money**, **{MaxStars} stars** and **{StartGems} gems**, having spent nothing.");
        Line();
        Line("| World | Levels | Money at the end of the world | Stars at the end of the world (3 a level) |");
        Line("|---|---|---|---|");
        foreach (var w in Worlds)
            Line($"| {w.Id} | {w.Levels} ({w.Levels - 1} + boss) | {Money(w.MoneyAtEnd)} | {w.StarsAtEnd} |");
        Line();
        Line("## Skins");
        Line();
        Line("| Skin | How it is owned | Price or threshold | First reachable after level (3 stars a level) | With 2 stars a level | With 1 star a level |");
        Line("|---|---|---|---|---|---|");
        foreach (var skin in Skins.Where(k => k.SkinUnlockType == SkinUnlockType.Default))
            Line($"| {skin.SkinName} | owned from the start | — | — | — | — |");
        foreach (var skin in StarSkins)
        {
            string At(int per) => FirstWinWithStars(skin.starsToUnlock, per)?.Level ?? "never";
            Line($"| {skin.SkinName} | stars, then a rewarded advertisement on the win panel's offer | {skin.starsToUnlock} stars | {At(3)} | {At(2)} | {At(1)} |");
        }
        var random = RandomSkins;
        for (var n = 1; n <= random.Count; n++)
        {
            var needed = n * RandomUnlockPrice;
            var at = FirstWinWithMoney(needed)?.Level ?? "never";
            Line($"| random unlock {n} of {random.Count} | money, drawn at random among the locked random skins | {Money(RandomUnlockPrice)} money ({Money(needed)} in all) | {at} | {at} | {at} |");
        }
        Line();
        Line("Star skins are taken by watching a rewarded advertisement on the offer: with advertisements switched off");
        Line("(`--no-ads` or the Advertisements setting) the offer cannot be taken. Buying \"no ads\" does not touch rewarded ones.");
        Line();
        Line($"Random skins: {string.Join(", ", random.Select(k => k.SkinName))}. The draw only picks among skins not yet owned, " +
             $"so {random.Count} unlocks own them all; money does not depend on stars.");
        Line();
        Line($"All random skins cost {Money(random.Count * RandomUnlockPrice)} money; play pays {Money(MaxMoney)}, leaving " +
             $"{Money(MaxMoney - random.Count * RandomUnlockPrice)} (so a player may skip up to " +
             $"{Math.Max(0, (int)Math.Floor((MaxMoney - random.Count * RandomUnlockPrice) / MoneyPerWin))} levels and still own every skin).");
        Line();
        Line("## Products");
        Line();
        Line("Sold through the publisher SDK from the store panel (title and skins shop). Prices are the desktop SDK's list.");
        Line();
        Line("| Product | Gives | Price | In play terms |");
        Line("|---|---|---|---|");
        foreach (var p in Products)
        {
            var (gives, terms) = p.Kind switch
            {
                "Coins" => ($"{p.Count} money", $"{p.Count / (float)MoneyPerWin:0.#} won levels; {Math.Floor(p.Count / RandomUnlockPrice):0} random unlocks"),
                "Gems" => ($"{p.Count} gems", "nothing in this version spends gems"),
                "NoAds" => ("no interstitial advertisements, for good", "rewarded advertisements stay: the player asks for them"),
                _ => (p.Kind, ""),
            };
            Line($"| `{p.Id}` ({p.Name}) | {gives} | {(p.Price == "" ? "not listed" : p.Price)} | {terms} |");
        }
        Line();
        Line("## Every skin obtainable");
        Line();
        var problems = Unobtainable();
        if (problems.Count == 0)
        {
            Line("Yes: every skin can be owned by play alone (random skins, money) or by play and a rewarded advertisement");
            Line("(star skins: the offer appears on the win panel once the star total reaches the threshold). No purchase is needed.");
        }
        else
        {
            Line("**No:**");
            foreach (var p in problems) Line("- " + p);
        }
        return s.ToString();
    }
}
