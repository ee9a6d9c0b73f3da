/*
 * Runs StageValidator.Check over the game's content both from the content folder and from an
 * in-memory dictionary holding just the files a campaign check reads. CampaignFiles builds that
 * dictionary, each row of Broken edits its texts, and CheckWith starts a game on the result and
 * returns the error lines. The unedited dictionary must pass by itself, or a broken case could be
 * satisfied by an error it did not cause. Other tests read the loaded campaign for its stage order
 * and its unlocks. Each game is disposed before the next is created, and the campaign instance is
 * static, so tests that read it reset it first.
 */
using Engine;
using Engine.Testing;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The stage content check: the game's campaign passes; each broken copy of its stage files fails with a line naming
/// the file and the JSON path (or the tilemap's row and column).
/// </summary>
public sealed class StageValidatorTests
{
    /// <summary>
    /// The content is read from beside the test binaries, so a change to a content file reaches
    /// these tests only after the build has copied it there.
    /// </summary>
    static readonly string GameContent = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The files a campaign check reads, copied from the game's content.</summary>
    static Dictionary<string, string> CampaignFiles()
    {
        // Keys are compared by exact case, so a path in a broken case has to be spelled just as
        // the file is on disk.
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        // Reads the files matching the pattern in the folder and its subfolders. Keys are relative
        // to the content root with forward slashes on each platform, which is the form the
        // constants and broken cases use. Adding a path twice only overwrites it with the same
        // text, so overlapping patterns do no harm. A pattern that matches nothing adds nothing
        // and raises no error; the gap shows up later as an error from the check.
        void Add(string folder, string pattern)
        {
            foreach (var file in Directory.GetFiles(Path.Combine(GameContent, folder), pattern, SearchOption.AllDirectories))
                files[Path.GetRelativePath(GameContent, file).Replace('\\', '/')] = File.ReadAllText(file);
        }
        // Files named one by one fail at once with an exception when they are missing, unlike the
        // patterns.
        files["project.json"] = File.ReadAllText(Path.Combine(GameContent, "project.json"));
        files["sprites/stages.sprites.json"] = File.ReadAllText(Path.Combine(GameContent, "sprites/stages.sprites.json"));
        // The worlds' wall tiles are drawn from generated tile sets.
        Add("sprites", "*wall.sprites.json");
        files["sprites/pickups.sprites.json"] = File.ReadAllText(Path.Combine(GameContent, "sprites/pickups.sprites.json"));
        // Templates are taken by whole folder, because scenes refer to them by name, as in
        // "LevelObjects/LandingPlatform", and a template in turn needs its sprites, animations and
        // sounds in the dictionary too. New content used by a stage may therefore need a new entry
        // in this method before the reduced campaign passes again.
        Add("templates/LevelObjects", "*.json");
        Add("templates/Collectables", "*.json");
        Add("animation/pickups", "*.json");
        Add("audio/mixers", "*.json");
        Add("audio/sfx", "platform_*.json");
        Add("audio/sfx", "pickup_*.json");
        Add("audio/sfx", "coin.sfx.json");
        files["sprites/hazards.sprites.json"] = File.ReadAllText(Path.Combine(GameContent, "sprites/hazards.sprites.json"));
        files["sprites/mechanics.sprites.json"] = File.ReadAllText(Path.Combine(GameContent, "sprites/mechanics.sprites.json"));
        Add("animation/saw", "*.json");
        Add("animation/crate", "*.json");
        Add("audio/sfx", "hazard_*.json");
        Add("audio/sfx", "poison_*.json");
        Add("templates/Fog", "*.json");
        Add("data/meshes", "*.json");
        Add("shaders/Custom", "*.glsl");
        files["sprites/effects.sprites.json"] = File.ReadAllText(Path.Combine(GameContent, "sprites/effects.sprites.json"));
        Add("animation/fog", "*.json");
        // The worlds' music and ambient loops.
        Add("audio/music", "mine.music.json");
        Add("audio/sfx", "mine_*.json");
        // Mines and timed traps.
        Add("templates/Enemies", "*.json");
        Add("templates/Traps", "*.json");
        Add("animation/traps", "*.json");
        Add("audio/sfx", "laser_*.json");
        Add("audio/sfx", "lightning_*.json");
        Add("resources/Indicators", "*.json");
        files["sprites/mines.sprites.json"] = File.ReadAllText(Path.Combine(GameContent, "sprites/mines.sprites.json"));
        files["sprites/rig.sprites.json"] = File.ReadAllText(Path.Combine(GameContent, "sprites/rig.sprites.json"));
        files["sprites/hud.sprites.json"] = File.ReadAllText(Path.Combine(GameContent, "sprites/hud.sprites.json"));
        // The factory's machine, nozzle and sounds.
        Add("sprites", "factory.sprites.json");
        foreach (var sound in new[] { "jump", "blast", "platform_ding", "pilot_hit", "pilot_bump" }) Add("audio/sfx", sound + ".sfx.json");
        // Brings in the campaign itself: the StageManager asset, the worlds, the stages and their
        // scenes. Nearly all of the broken cases edit these files.
        Add("stages", "*.json");
        // The worlds name their stage maps, which draw with the menu's art and the stage buttons' shader.
        Add("templates/Menu", "StageButton.tpl.json");
        Add("templates/Menu", "StageMap_*.tpl.json");
        files["sprites/menu.sprites.json"] = File.ReadAllText(Path.Combine(GameContent, "sprites/menu.sprites.json"));
        files["sprites/hud.sprites.json"] = File.ReadAllText(Path.Combine(GameContent, "sprites/hud.sprites.json"));
        Add("shaders/Custom", "StageButton.glsl");
        // The dialogue box of the stages' talks and their graphs.
        Add("templates/ui", "DialogueBox.tpl.json");
        Add("sprites", "story.sprites.json");
        Add("sprites", "clipboard.sprites.json");
        Add("text/graphs", "*.json");
        // The core's music, air, art, serpent and its shots.
        Add("audio/music", "core.music.json");
        Add("audio/sfx", "core_*.json");
        Add("audio/sfx", "serpent_*.json");
        Add("sprites", "core.sprites.json");
        Add("templates/Projectiles", "*.json");
        files["sprites/shots.sprites.json"] = File.ReadAllText(Path.Combine(GameContent, "sprites/shots.sprites.json"));
        // The kingdom: its music, air and art, the squid's pods, animations and sounds, the credits' line.
        Add("audio/music", "kingdom.music.json");
        Add("audio/sfx", "kingdom_*.json");
        Add("audio/sfx", "squid_*.json");
        Add("audio/sfx", "pod_*.json");
        Add("animation/squid", "*.json");
        Add("sprites", "kingdom.sprites.json");
        // The windows, mirrors and glass of the stages' light.
        Add("sprites", "optics.sprites.json");
        Add("templates/ui", "CreditsLine.tpl.json");
        // The jungle: its art, music and air, the reptiles' and the totem's animations and sounds.
        Add("audio/music", "jungle.music.json");
        Add("audio/sfx", "jungle_*.json");
        Add("audio/sfx", "reptile_*.json");
        Add("audio/sfx", "mortar_*.json");
        Add("audio/sfx", "totem_*.json");
        Add("audio/sfx", "bat_*.json");
        Add("audio/sfx", "ear_*.json");
        Add("animation/jungle", "*.json");
        Add("templates/LevelObjects", "Torch.tpl.json");
        Add("sprites", "jungle.sprites.json");
        // The shooters: their art and sounds.
        Add("sprites", "shooters.sprites.json");
        Add("audio/sfx", "turret_*.json");
        Add("audio/sfx", "cannon_*.json");
        Add("audio/sfx", "barrier_*.json");
        Add("audio/sfx", "drone_*.json");
        // Scenery, lamps, the lock-on warning's tone and the projection zones' pictures.
        Add("sprites", "scenery.sprites.json");
        Add("templates/Scenery", "*.json");
        Add("audio/sfx", "lock_tone.sfx.json");
        // The small creatures and the core's falling, rolling and rising hazards: their art, animations and sounds.
        Add("sprites", "creatures.sprites.json");
        Add("sprites", "perils.sprites.json");
        Add("animation/creatures", "*.json");
        foreach (var sound in new[] { "stalactite_*", "boulder_*", "blade_*", "lava_*", "bird_*", "creature_*", "floater_*" }) Add("audio/sfx", sound + ".json");
        return files;
    }

    /// <summary>
    /// Starts a game whose only content is the given dictionary, runs the check while that game is
    /// alive and disposes it on return. The result is a plain list of lines and outlives the game.
    /// </summary>
    static List<string> CheckWith(Dictionary<string, string> files)
    {
        using var game = TestGame.Create(new TestGameOptions { Content = files });
        // A game started from the dictionary logs this warning, so it is declared as expected; the
        // tests that run on the content folder do not declare it.
        game.ExpectLog(LogLevel.Warning, "the framework is not started");
        return StageValidator.Check();
    }

    /// <summary>
    /// The first pass covers the full content folder. The second covers the reduced copy, and a
    /// failure there alone points to a file missing from CampaignFiles rather than to a fault in
    /// the campaign.
    /// </summary>
    [Fact]
    public void TheGamesCampaignPasses()
    {
        using (TestGame.Create(new TestGameOptions { ContentRoot = GameContent }))
        {
            var errors = StageValidator.Check();
            Assert.True(errors.Count == 0, string.Join("\n", errors));
        }
        var alone = CheckWith(CampaignFiles());
        Assert.True(alone.Count == 0, string.Join("\n", alone));
    }

    [Fact]
    public void EachWorldRunsItsStagesInTheirOrderFromOneNextStageToTheNext()
    {
        using var game = TestGame.Create(new TestGameOptions { ContentRoot = GameContent });
        // The instance is cached statically, so without the reset this could read a campaign
        // loaded by an earlier test rather than from this game's content.
        StageManager.ResetStatics();
        foreach (var world in StageManager.Instance.Worlds)
        {
            // Hidden stages are left out because they branch off the main path: mine_h01 sorts
            // after mine_boss by order, yet the boss does not lead to it.
            var running = world.StageInfos.Where(s => !s.IsHidden).OrderBy(s => s.Order).ToList();
            // Compares neighbours only, so the mine's seven open stages give six checks.
            // Assert.Same asks for the very object the world lists, not merely a stage with an
            // equal id.
            for (int i = 0; i + 1 < running.Count; i++) Assert.Same(running[i + 1], running[i].NextStage);
            // The last world's boss leads on to the finale.
            var last = running[^1].Id == "finale" ? running[^2] : running[^1];
            Assert.Contains("boss", last.Id, StringComparison.Ordinal);
        }
        Assert.Equal(["mine_01", "mine_02", "mine_03", "mine_04", "mine_05", "mine_06", "mine_boss", "mine_h01"], StageManager.Instance.Worlds[0].StageInfos.OrderBy(s => s.Order).Select(s => s.Id));
        Assert.Equal(["jungle_01", "jungle_02", "jungle_03", "jungle_04", "jungle_boss"], StageManager.Instance.Worlds.Single(w => w.Order == 1).StageInfos.OrderBy(s => s.Order).Select(s => s.Id));
    }

    [Fact]
    public void TheFirstThreeStagesGiveTheBoostTheGunAndTheRopeAndNoOtherStageGivesAnAbility()
    {
        using var game = TestGame.Create(new TestGameOptions { ContentRoot = GameContent });
        StageManager.ResetStatics();
        // Flattens the campaign in playing order, so the first three are mine_01 to mine_03.
        // Hidden stages are included, which means that they may not give an ability either.
        var stages = StageManager.Instance.Worlds.OrderBy(w => w.Order).SelectMany(w => w.StageInfos.OrderBy(s => s.Order)).ToList();
        Assert.Equal([StageUnlock.Boost, StageUnlock.Shooting, StageUnlock.Rope], stages.Take(3).Select(s => s.Unlock));
        Assert.All(stages.Skip(3), s => Assert.Equal(StageUnlock.None, s.Unlock));
    }

    /// <summary>
    /// The missing asset surfaces in two ways: reading the instance throws, while the validator
    /// does not throw and reports it as a line among its errors.
    /// </summary>
    [Fact]
    public void AMissingCampaignIsNamed()
    {
        var files = CampaignFiles();
        files.Remove("stages/StageManager.asset.json");
        using var game = TestGame.Create(new TestGameOptions { Content = files });
        game.ExpectLog(LogLevel.Warning, "the framework is not started");
        StageManager.ResetStatics();
        var missing = Assert.Throws<InvalidOperationException>(() => StageManager.Instance);
        Assert.Contains("No StageManager data asset was found", missing.Message, StringComparison.Ordinal);
        Assert.Contains(StageValidator.Check(), e => e.Contains("'StageManager'", StringComparison.Ordinal));
    }

    /// <summary>A broken copy: in <c>File</c> the text <c>Find</c> becomes <c>Replace</c> (a new file when Find is empty).</summary>
    public record Break(string File, string Find, string Replace);

    /// <summary>
    /// Each path serves twice, as the dictionary key to edit and as the file name expected in the
    /// error line.
    /// </summary>
    const string World = "stages/world0/world0.asset.json";
    const string Mine = "stages/world0/mine_01.asset.json";
    const string Mine2 = "stages/world0/mine_02.asset.json";
    const string BeforeBoss = "stages/world0/mine_06.asset.json";
    const string Boss = "stages/world0/mine_boss.asset.json";
    const string MineScene = "stages/world0/mine_01.scene.json";

    /// <summary>
    /// Each row holds a name, the edits in the order they are applied, and the fragments that one
    /// error line must contain. Some rows need a second edit to isolate their fault: dropping the
    /// boss from the world also removes mine_06's link to it, which would otherwise point to an
    /// unlisted stage. JSON indexes count from 0, so the second collectible is Collectibles[1], but
    /// tilemap columns count from 1: in "#.....X" the X is the seventh character and is reported as
    /// column 7.
    /// </summary>
    public static TheoryData<string, Break[], string[]> Broken => new()
    {
        { "a world out of order", [new(World, "\"Order\": 0", "\"Order\": 1")], [World, "$.fields.Order", "numbered from 0 up"] },
        { "a world without its boss stage", [new(World, ", { \"asset\": \"stages/world0/mine_boss\" }", ""), new(BeforeBoss, "\"NextStage\": { \"asset\": \"stages/world0/mine_boss\" }, ", "")],
            [World, "$.fields.StageInfos", "no boss stage"] },
        { "a second boss stage", [new("stages/world0/mine_boss_2.asset.json", "", "{ \"type\": \"Vell.StageInfo\", \"fields\": { \"Id\": \"mine_boss_2\", \"Scene\": { \"AssetGUID\": \"stages/world0/mine_boss\" } } }"),
            new(World, "{ \"asset\": \"stages/world0/mine_boss\" }", "{ \"asset\": \"stages/world0/mine_boss\" }, { \"asset\": \"stages/world0/mine_boss_2\" }")],
            [World, "$.fields.StageInfos", "2 boss stages"] },
        { "a stage no world lists", [new("stages/world0/mine_98.asset.json", "", "{ \"type\": \"Vell.StageInfo\", \"fields\": { \"Id\": \"mine_98\", \"Scene\": { \"AssetGUID\": \"stages/world0/mine_01\" } } }")],
            ["stages/world0/mine_98.asset.json: $:", "listed by no world"] },
        { "two stages with one id", [new(Boss, "\"Id\": \"mine_boss\"", "\"Id\": \"mine_01\"")], [Boss, "$.fields.Id", "also the id of " + Mine] },
        { "a next stage that is missing", [new(Mine, "\"asset\": \"stages/world0/mine_02\"", "\"asset\": \"stages/world0/mine_98\"")], [Mine, "$.fields.NextStage"] },
        { "a next stage outside the campaign", [new("stages/world0/mine_98.asset.json", "", "{ \"type\": \"Vell.StageInfo\", \"fields\": { \"Id\": \"mine_98\", \"Scene\": { \"AssetGUID\": \"stages/world0/mine_01\" } } }"),
            new(Mine, "\"asset\": \"stages/world0/mine_02\"", "\"asset\": \"stages/world0/mine_98\"")], [Mine, "$.fields.NextStage", "not listed by any world"] },
        { "a collectable id listed twice", [new(Mine, "\"SpecialCollectibles\": [\"mine_01_coin_story\"]", "\"SpecialCollectibles\": [\"mine_01_part_tank\"]")],
            [Mine, "$.fields.SpecialCollectibles[0]", "mine_01_part_tank", "also listed"] },
        { "a listed part the scene lacks", [new(Mine, "\"Collectibles\": [\"mine_01_part_tank\"]", "\"Collectibles\": [\"mine_01_part_tank\", \"mine_01_part_gone\"]")],
            [Mine, "$.fields.Collectibles[1]", "no upgrade part", "mine_01_part_gone"] },
        { "a story part the stage leaves out", [new(Mine, "\"Collectibles\": [\"mine_01_part_tank\"], ", "")], [Mine, "$.fields.Collectibles", "'mine_01_part_tank'", "leaves out"] },
        { "a special pickup the scene lacks", [new(MineScene, "\"mine_01_coin_story\"", "\"mine_01_coin_other\"")], [Mine, "$.fields.SpecialCollectibles[0]", "no special pickup"] },
        { "a story id twice in the campaign", [new("stages/world0/mine_boss.scene.json", "\"children\": [", "\"children\": [ { \"template\": \"Collectables/Fuel\", \"set\": { \"Vell.FuelCollectable.uniqueId\": \"mine_01_coin_story\" } },")],
            ["mine_01_coin_story", "unique across the campaign"] },
        { "a pickup the pilot never collects", [new("templates/Collectables/Fuel.tpl.json", "\"CollectorMask\": [\"Character\"]", "\"CollectorMask\": [\"Enemies\"]")],
            [MineScene, "pickup 'Level/Pickups/Fuel'", "CollectorMask"] },
        { "a trigger pickup without a trigger", [new("templates/Collectables/Fuel.tpl.json", "\"IsTrigger\": true", "\"IsTrigger\": false")], [MineScene, "pickup 'Level/Pickups/Fuel'", "trigger collider"] },
        { "a coin the pilot never bumps", [new("templates/Collectables/Coin.tpl.json", "\"CollectorLayerMask\": [\"Character\"]", "\"CollectorLayerMask\": [\"Ground\"]")],
            [MineScene, "pickup 'Level/Pickups/Coin1'", "CollectorLayerMask"] },
        { "a chest gone before its coins", [new("templates/Collectables/CoinChest.tpl.json", "\"collectAnimation\": \"open\", ", "")], [MineScene, "pickup 'Level/Pickups/Chest'", "before its coins"] },
        { "a stage scene that is missing", [new(Boss, "\"AssetGUID\": \"stages/world0/mine_boss\"", "\"AssetGUID\": \"stages/world0/mine_99\"")], [Boss, "$.fields.Scene", "mine_99"] },
        { "an active level root", [new(MineScene, "\"active\": false", "\"active\": true")], [MineScene, "$.objects[0].active", "inactive"] },
        { "no level root", [new(MineScene, "\"type\": \"Vell.Level\"", "\"type\": \"Vell.LevelTest\""), new(MineScene, "\"fields\": {\n        \"StartPlatform\"", "\"fields\": { \"Easy\": true }, \"unused\": {\n        \"StartPlatform\"")],
            [MineScene, "$.objects"] },
        { "a level root of another stage", [new(MineScene, "\"StageInfo\": { \"asset\": \"stages/world0/mine_01\" }", "\"StageInfo\": { \"asset\": \"stages/world0/mine_boss\" }")],
            [MineScene, "$.objects[0].components[0].fields.StageInfo", "'mine_boss'"] },
        { "no finish platform", [new(MineScene, "\"FinishPlatform\": { \"ref\": \"finish\" },", "")], [MineScene, "$.objects[0].components[0].fields.FinishPlatform", "a finish platform"] },
        { "a plain finish platform", [new(MineScene, "\"template\": \"LevelObjects/LandingPlatformColored\"", "\"template\": \"LevelObjects/LandingPlatform\"")],
            [MineScene, "$.objects[0].components[0].fields.FinishPlatform", "Character layer alone"] },
        { "a finish platform any body charges", [new(MineScene, "\"Vell.LandingPlatform.requiredEnergyCells\"", "\"Vell.LandingPlatform.LandingCollisionMask\": [\"Character\", \"Default\"], \"Vell.LandingPlatform.requiredEnergyCells\"")],
            [MineScene, "fields.FinishPlatform", "Character layer alone"] },
        { "a start platform without its transition point", [new(MineScene, "\"Vell.LandingPlatform.IsStartPlatform\": true", "\"Vell.LandingPlatform.IsStartPlatform\": true, \"Vell.LandingPlatform.TransitionTransform\": null")],
            [MineScene, "fields.StartPlatform", "transition point"] },
        { "a hidden stage without a hidden platform", [new(Mine2, "\"Order\": 1", "\"Order\": 1, \"IsHidden\": true"), new(Mine, "\"NextStage\"", "\"HiddenStage\"")],
            ["stages/world0/mine_01.scene.json", "fields.HiddenPlatform", "a hidden platform"] },
        { "a wall row with a character the legend lacks", [new(MineScene, "\"#.....=..#.......#\"", "\"#.....X..#.......#\"")], [MineScene, "row 5, column 7", "'X'"] },
        { "a missing template", [new(MineScene, "\"template\": \"LevelObjects/LandingPlatform\"", "\"template\": \"LevelObjects/StartPad\"")], [MineScene, "$.objects[0].children[2]", "StartPad"] },
        { "a missing sprite", [new(MineScene, "\"asset\": \"stages/back\"", "\"asset\": \"stages/backdrop\"")], [MineScene, "$.objects[0].children[0].components[0].fields.Sprite"] },
        { "a world file that is not JSON", [new(World, "\"Order\": 0,", "\"Order\": 0,,,")], [World] },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenCampaignFailsNamingTheFileAndPath(string name, Break[] breaks, string[] expected)
    {
        // Read afresh from disk for each case, so the edits of one case cannot reach another.
        var files = CampaignFiles();
        foreach (var change in breaks)
        {
            // An empty Find adds a whole file. It must be handled before the steps below, because
            // the key is not in the dictionary yet and string.Replace throws on an empty search
            // text.
            if (change.Find.Length == 0)
            {
                files[change.File] = change.Replace;
                continue;
            }
            // The search texts copy the content's exact wording and spacing. Without this check, a
            // reformatted content file would leave the campaign unbroken, and the case would fail
            // later with no hint that its edit had not been applied.
            Assert.True(files[change.File].Contains(change.Find, StringComparison.Ordinal), $"{name}: '{change.Find}' is not in {change.File}");
            // Replaces each occurrence in the file, not just the first, so a Find text must be
            // specific enough to hit only what the case means to break. Edits to the same file
            // build on each other: in "no level root" the first changes the component's type, and
            // the second gives it other fields and moves the old ones under an unused key.
            files[change.File] = files[change.File].Replace(change.Find, change.Replace, StringComparison.Ordinal);
        }
        var errors = CheckWith(files);
        // The fragments must all be in the same line, so that file, path and reason belong to one
        // error. Further errors are tolerated, since one edit can break several rules at once.
        Assert.True(errors.Any(e => expected.All(x => e.Contains(x, StringComparison.Ordinal))),
            $"{name}: no error with {string.Join(" + ", expected)} among:\n{string.Join("\n", errors)}");
    }
}
