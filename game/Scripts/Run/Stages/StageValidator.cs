/*
 * Collects content problems as text lines instead of stopping at the first one. Check first loads
 * the campaign and walks its worlds, recording which stages are listed and by which world; it then
 * goes through the stage assets in the stage folder and hands each to CheckStage, which leads on
 * to the scene, its platforms and its pickups. The walk over the worlds must come first, because
 * the link and listing checks read its results. Dictionaries made in Check are passed down through
 * the calls, so duplicates are found across the whole campaign, and each helper appends to the
 * same error list.
 */
using System.Text.Json;
using Engine;
using Engine.ContentSystem;
using Engine.Serialization;

namespace Vell;

/// <summary>
/// Checks the campaign's content as the stage code takes it for granted: the "StageManager" asset and every world
/// and stage it lists, every stage file under "stages/", and each stage's scene (one inactive level root naming its
/// stage, start and finish platforms with camera transition points, finish and hidden platforms of the coloured kind
/// charged by the Character layer alone, and its pickups as the pickup code takes them for granted), and the scene graphs' files. Each problem is one line naming the file and the JSON path. Needs the
/// engine's content (the game's types are what the files name).
/// </summary>
public static class StageValidator
{
    /// <summary>
    /// Compared as text with the "type" of components in the scene JSON, so it must change together
    /// with the namespace or name of the Level class; otherwise the reported paths fall back to
    /// plain object indexes.
    /// </summary>
    const string LevelType = "Vell.Level";

    /// <summary>
    /// Returns the problems in the order they were found; an empty list means no check reported
    /// one. Content has to be initialised beforehand, since both the root path and the assets come
    /// from it.
    /// </summary>
    public static List<string> Check()
    {
        var errors = new List<string>(GraphFile.CheckAll(Content.Root));
        StageManager manager;
        try
        {
            // Everything after this depends on the campaign, so a failed load ends the run with
            // the graph errors and this one message. Other exception types pass through to the
            // caller.
            manager = Content.Load<StageManager>(StageManager.AssetName);
        }
        catch (Exception ex) when (ex is ContentException or InvalidCastException)
        {
            errors.Add(ex.Message);
            return errors;
        }
        string managerFile = Content.FileOf(manager) ?? StageManager.AssetName;
        // Maps a stage id to the first stage file that uses it, so a later file with the same id
        // can name the earlier one.
        var owners = new Dictionary<string, (StageInfo Stage, string File)>(StringComparer.Ordinal);
        var uniqueIds = new Dictionary<string, string>(StringComparer.Ordinal);
        // StageInfo equality goes by Id, so a default set would merge two separate assets that
        // share an id. Comparing references keeps them apart and leaves the shared id to be
        // reported through owners.
        var listed = new HashSet<StageInfo>(ReferenceEqualityComparer.Instance);
        // Holds ids found on pickups in scenes, while uniqueIds holds ids written in stage lists.
        // They stay separate because a correct id occurs once in each; one shared dictionary would
        // report every matched pair as a duplicate.
        var pickupIds = new Dictionary<string, string>(StringComparer.Ordinal);
        // Filled while walking the worlds and read by CheckStage and CheckLink. It is keyed by
        // reference for the same reason as the listed set.
        var worldOf = new Dictionary<StageInfo, WorldInfo>(ReferenceEqualityComparer.Instance);

        for (int w = 0; w < manager.Worlds.Count; w++)
        {
            var world = manager.Worlds[w];
            if (world == null)
            {
                errors.Add($"{managerFile}: $.fields.Worlds[{w}]: the entry names no world");
                continue;
            }
            // In the order check below, Orders 0, 1, 3 pass, while 0, 2, 2 gives an error for the
            // third world. A world that follows an empty entry is not compared with anything.
            string worldFile = Content.FileOf(world) ?? world.Name;
            // The first world is number 0 and the Orders rise along the list; a world of the campaign may be missing
            // from it while it is built elsewhere.
            if (w == 0 ? world.Order != 0 : manager.Worlds[w - 1] is { } before && world.Order <= before.Order)
                errors.Add($"{worldFile}: $.fields.Order: the world is number {w} of the StageManager's list but has Order {world.Order}; worlds are numbered 0 to {manager.Worlds.Count - 1} in list order (a missing world leaves a gap)");
            var bosses = new List<string>();
            for (int s = 0; s < world.StageInfos.Count; s++)
            {
                var stage = world.StageInfos[s];
                if (stage == null)
                {
                    errors.Add($"{worldFile}: $.fields.StageInfos[{s}]: the entry names no stage");
                    continue;
                }
                // The set spans all worlds, so a stage repeated in another world is caught as
                // well. The repeat is skipped: worldOf keeps the first world, and the stage does
                // not count as a boss of the second.
                if (!listed.Add(stage))
                {
                    errors.Add($"{worldFile}: $.fields.StageInfos[{s}]: the stage '{stage.Id}' is listed twice");
                    continue;
                }
                worldOf[stage] = world;
                if (stage.Id.Contains("boss", StringComparison.Ordinal)) bosses.Add(stage.Id);
            }
            // WorldInfo.GetBossStage uses the same "boss" test and returns the first match, and
            // the next world opens when that stage is completed. With no match the next world
            // stays locked; with several, the first in the list decides.
            if (bosses.Count == 0) errors.Add($"{worldFile}: $.fields.StageInfos: the world has no boss stage (a stage whose id contains \"boss\"); each world has one");
            else if (bosses.Count > 1) errors.Add($"{worldFile}: $.fields.StageInfos: the world has {bosses.Count} boss stages ({string.Join(", ", bosses)}); each world has one");
        }

        // Goes by folder rather than by the worlds' lists, which is how a stage that no world
        // lists comes to light. Such a stage is reported and still checked in full.
        foreach (var address in Content.AssetsUnder(StageManager.Folder))
        {
            EngineObject asset;
            try
            {
                asset = Content.Load<EngineObject>(address);
            }
            catch (ContentException ex)
            {
                errors.Add(ex.Message);
                continue;
            }
            // Other assets, such as worlds, may share the folder and are passed over. Loading them
            // still has a use, as a file that does not read is reported above.
            if (asset is not StageInfo stage) continue;
            string file = Content.FileOf(stage) ?? address;
            if (!listed.Contains(stage)) errors.Add($"{file}: $: the stage '{stage.Id}' is listed by no world of {managerFile}");
            CheckStage(stage, file, worldOf, owners, uniqueIds, pickupIds, errors);
        }
        RopeContentCheck.Check(errors);
        return errors;
    }

    static void CheckStage(StageInfo stage, string file, Dictionary<StageInfo, WorldInfo> worldOf,
        Dictionary<string, (StageInfo Stage, string File)> owners, Dictionary<string, string> uniqueIds, Dictionary<string, string> pickupIds, List<string> errors)
    {
        // The first file in folder order keeps the id and later ones are reported against it. An
        // empty id is not registered, so two stages without ids are not also called duplicates.
        if (string.IsNullOrEmpty(stage.Id)) errors.Add($"{file}: $.fields.Id: the stage has no id");
        else if (owners.TryGetValue(stage.Id, out var other)) errors.Add($"{file}: $.fields.Id: the id '{stage.Id}' is also the id of {other.File}; stage ids are unique");
        else owners[stage.Id] = (stage, file);

        // Both lists share one dictionary, so an id that stands in Collectibles and again in
        // SpecialCollectibles is a duplicate, even within one stage.
        CheckIds(stage.Collectibles, "Collectibles", file, uniqueIds, errors);
        CheckIds(stage.SpecialCollectibles, "SpecialCollectibles", file, uniqueIds, errors);
        // The world stays null for a stage that no world lists; CheckLink then leaves out its
        // same-world test.
        worldOf.TryGetValue(stage, out var world);
        CheckLink(stage.NextStage, "NextStage", file, world, worldOf, errors);
        CheckLink(stage.HiddenStage, "HiddenStage", file, world, worldOf, errors);
        if (stage.HiddenStage != null && !stage.HiddenStage.IsHidden)
            errors.Add($"{file}: $.fields.HiddenStage: '{stage.HiddenStage.Id}' is not marked IsHidden");

        // The order of the tests matters: the name is looked up only once the reference is known
        // to exist and not to be empty. Without a scene file there is nothing more to check for
        // this stage.
        if (stage.Scene == null || stage.Scene.IsEmpty || Content.FileOf(stage.Scene.Name) is not { } sceneFile)
        {
            errors.Add($"{file}: $.fields.Scene: there is no scene '{stage.Scene?.Name}'");
            return;
        }
        CheckScene(stage, file, sceneFile, pickupIds, errors);
    }

    static void CheckIds(string[] ids, string field, string file, Dictionary<string, string> uniqueIds, List<string> errors)
    {
        for (int i = 0; i < ids.Length; i++)
        {
            string path = $"$.fields.{field}[{i}]";
            // The stored value is the file and JSON path of the first use, which lets the message
            // for a later use point back to it.
            if (string.IsNullOrEmpty(ids[i])) errors.Add($"{file}: {path}: the unique id is empty");
            else if (uniqueIds.TryGetValue(ids[i], out var first)) errors.Add($"{file}: {path}: the unique id '{ids[i]}' is also listed at {first}; unique ids are unique across the campaign");
            else uniqueIds[ids[i]] = $"{file} {path}";
        }
    }

    static void CheckLink(StageInfo? target, string field, string file, WorldInfo? world, Dictionary<StageInfo, WorldInfo> worldOf, List<string> errors)
    {
        // A missing link is valid, as a stage may lead nowhere.
        if (target == null) return;
        // Both links must lead to a listed stage, but only NextStage has to stay in the same
        // world; a hidden stage may belong to another one.
        if (!worldOf.TryGetValue(target, out var targetWorld)) errors.Add($"{file}: $.fields.{field}: '{target.Id}' is not listed by any world of the campaign");
        else if (world != null && !ReferenceEquals(world, targetWorld) && field == "NextStage")
            errors.Add($"{file}: $.fields.{field}: '{target.Id}' belongs to another world; the next stage is in the same world");
    }

    static void CheckScene(StageInfo stage, string stageFile, string sceneFile, Dictionary<string, string> pickupIds, List<string> errors)
    {
        IReadOnlyList<GameObject> roots;
        try
        {
            // Builds the scene's objects, so the checks below see real components with their
            // references resolved. A scene that does not build gives one error and skips the rest.
            roots = Content.BuildSceneRoots(stage.Scene.Name);
        }
        catch (ContentException ex)
        {
            errors.Add(ex.Message);
            return;
        }
        // Read from the raw JSON so that messages can name the exact component. The n-th entry
        // belongs to the n-th root with a Level, which relies on the built roots keeping the
        // file's order.
        var (levelPaths, activePaths) = LevelRootPaths(sceneFile);
        int found = 0;
        for (int i = 0; i < roots.Count; i++)
        {
            var level = roots[i].GetComponent<Level>();
            if (level == null) continue;
            // Both paths use the value of found before the increment below. For the first level
            // root found is 0, so entry 0 is taken and found becomes 1; a second root takes entry
            // 1, raises found to 2 and is reported.
            string objectPath = found < levelPaths.Count ? activePaths[found] : $"$.objects[{i}]";
            string fields = found < levelPaths.Count ? levelPaths[found] : $"$.objects[{i}].components";
            if (++found > 1)
            {
                errors.Add($"{sceneFile}: {objectPath}: a second level root; a stage scene has one, and only the first would be used");
                continue;
            }
            if (roots[i].ActiveSelf) errors.Add($"{sceneFile}: {objectPath}.active: the level root must be inactive (\"active\": false) until the stage controller places it");
            // Compares by Id through StageInfo's operator; a level root that names no stage also
            // counts as a mismatch.
            if (level.StageInfo != stage)
                errors.Add($"{sceneFile}: {fields}.StageInfo: the level root names the stage '{level.StageInfo?.Id}', but {stageFile} makes this the scene of '{stage.Id}'");
            CheckPlatform(level.StartPlatform, "StartPlatform", "a start", coloured: false, sceneFile, fields, errors);
            CheckPlatform(level.FinishPlatform, "FinishPlatform", "a finish", coloured: true, sceneFile, fields, errors);
            // A hidden platform is required once the stage has a hidden stage. Without one it may
            // be absent, but if present it must still be set up correctly.
            if (level.HiddenPlatform != null || stage.HiddenStage != null)
                CheckPlatform(level.HiddenPlatform, "HiddenPlatform", "a hidden", coloured: true, sceneFile, fields, errors);
            CheckPickups(stage, stageFile, sceneFile, roots[i], pickupIds, errors);
        }
        if (found == 0) errors.Add($"{sceneFile}: $.objects: no root object carries a {LevelType}; the scene of stage '{stage.Id}' needs one level root");
        // Runs on all the roots, even when no level root was found.
        DamageContentCheck.Check(roots, sceneFile, errors);
    }

    static void CheckPlatform(LandingPlatform? platform, string field, string kind, bool coloured, string sceneFile, string fields, List<string> errors)
    {
        string at = $"{sceneFile}: {fields}.{field}";
        if (platform == null)
        {
            errors.Add($"{at}: the stage needs {kind} platform");
            return;
        }
        if (platform.TransitionTransform == null) errors.Add($"{at}: the platform has no camera transition point (TransitionTransform)");
        if (!coloured) return;
        // Turns the layer's index into its mask bit: index 3 would give 8. The test below wants
        // equality, so a mask of 9, which adds a second layer, is refused.
        int character = 1 << Layers.Character.ToInt();
        if (platform is not LandingPlatformColored || platform.LandingCollisionMask.Value != character)
            errors.Add($"{at}: {kind} platform must be a Vell.LandingPlatformColored whose LandingCollisionMask is the Character layer alone, so no other body can finish the stage");
    }

    /// <summary>
    /// The pickups under the level root: each is collected by the pilot's layer through a collider of its kind, a chest
    /// lasts until its coins come out, story ids are unique across the campaign, and the stage's lists name exactly its
    /// upgrade parts with ids (<c>Collectibles</c>) and special story pickups (<c>SpecialCollectibles</c>) of the scene.
    /// </summary>
    static void CheckPickups(StageInfo stage, string stageFile, string sceneFile, GameObject root, Dictionary<string, string> pickupIds, List<string> errors)
    {
        // Here the bit only has to be included in a pickup's mask, unlike the exact match for
        // platforms, so further layers are allowed.
        int character = 1 << Layers.Character.ToInt();
        var parts = new HashSet<string>(StringComparer.Ordinal);
        var special = new HashSet<string>(StringComparer.Ordinal);
        // The argument includes inactive objects. It is needed because the level root itself is
        // meant to be inactive, and its pickups would otherwise be missed.
        foreach (var pickup in root.GetComponentsInChildren<Collectable>(true))
        {
            string at = $"{sceneFile}: pickup '{HierarchyPath(pickup.Transform)}'";
            var collider = pickup.GameObject.GetComponent<Collider2D>();
            // The two kinds read different mask fields and need opposite colliders: a body is
            // bumped into and must be solid, the others are touched through a trigger.
            if (pickup is RigidCollectable rigid)
            {
                if ((rigid.CollectorLayerMask.Value & character) == 0) errors.Add($"{at}: CollectorLayerMask leaves out the Character layer, so the pilot never collects it");
                if (rigid.collectableRigidbody == null || rigid.collider == null || rigid.collider.IsTrigger)
                    errors.Add($"{at}: a pickup with a body needs its collectableRigidbody and a solid collider (not a trigger) the pilot bumps into");
            }
            else
            {
                if ((pickup.CollectorMask.Value & character) == 0) errors.Add($"{at}: CollectorMask leaves out the Character layer, so the pilot never collects it");
                if (collider == null || !collider.IsTrigger) errors.Add($"{at}: a trigger pickup needs a trigger collider on its object");
            }
            if (pickup is CurrencyChestCollectable && !LastsUntilCoins(pickup))
                errors.Add($"{at}: the chest is removed before its coins come out {CurrencyChestCollectable.SpawnDelay} s after the touch; give it a collect animation, or an audio source with a collect sound at least that long");
            // An id is optional, and a pickup without one takes no part in the duplicate and list
            // checks.
            if (string.IsNullOrEmpty(pickup.UniqueId)) continue;
            // The stored text drops the leading file name and its ": " and puts the file at the
            // end. With a scene "a.json" the cut is at 8, giving "pickup 'Root/Coin' of a.json".
            if (pickupIds.TryGetValue(pickup.UniqueId, out var first)) errors.Add($"{at}: the unique id '{pickup.UniqueId}' is also the id of {first}; story ids are unique across the campaign");
            else pickupIds[pickup.UniqueId] = at[(sceneFile.Length + 2)..] + " of " + sceneFile;
            // A duplicate is added here too, so the stage's list is not also blamed for naming an
            // id the scene lacks.
            if (pickup is UpgradePartCollectable) parts.Add(pickup.UniqueId);
            else special.Add(pickup.UniqueId);
        }
        MatchList(stage.Collectibles, "Collectibles", "upgrade part", parts, stageFile, sceneFile, errors);
        MatchList(stage.SpecialCollectibles, "SpecialCollectibles", "special pickup", special, stageFile, sceneFile, errors);
        // MatchList goes from the list to the scene; this loop goes the other way for upgrade
        // parts, finding those the stage's list forgot.
        foreach (var id in parts)
            if (Array.IndexOf(stage.Collectibles, id) < 0)
                errors.Add($"{stageFile}: $.fields.Collectibles: the scene {sceneFile} holds the upgrade part '{id}', which the list leaves out");
    }

    static void MatchList(string[] ids, string field, string kind, HashSet<string> inScene, string stageFile, string sceneFile, List<string> errors)
    {
        // Empty entries are skipped because CheckIds has already reported them.
        for (int i = 0; i < ids.Length; i++)
            if (!string.IsNullOrEmpty(ids[i]) && !inScene.Contains(ids[i]))
                errors.Add($"{stageFile}: $.fields.{field}[{i}]: no {kind} of the scene {sceneFile} has the unique id '{ids[i]}'");
    }

    static bool LastsUntilCoins(Collectable pickup)
    {
        // Either condition is enough. A collect animation counts if its state exists on animator
        // layer 0, whatever its length; a sound counts only if it lasts at least SpawnDelay,
        // equality included.
        var animator = pickup.animator;
        if (animator != null && animator.HasController && !string.IsNullOrEmpty(pickup.collectAnimation)
            && animator.HasState(0, Engine.Animation.Animator.Hash(pickup.collectAnimation))) return true;
        return pickup.audioSource != null && pickup.collectSound != null && pickup.collectSound.Length >= CurrencyChestCollectable.SpawnDelay;
    }

    /// <summary>
    /// Climbs to the topmost parent and joins the names downwards, for example "Level/Coins/Coin".
    /// </summary>
    static string HierarchyPath(Transform t) => t.Parent == null ? t.GameObject.Name : HierarchyPath(t.Parent) + "/" + t.GameObject.Name;

    /// <summary>For each root object with a level component, in file order: the JSON path of its fields and of the object.</summary>
    static (List<string> Fields, List<string> Objects) LevelRootPaths(string sceneFile)
    {
        var fields = new List<string>();
        var objects = new List<string>();
        try
        {
            // Comments and trailing commas are accepted here; strict parsing would throw on them
            // and lose the exact paths.
            var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
            using var doc = JsonDocument.Parse(Engine.Storage.BoundedFile.ReadAllText(Path.Combine(Content.Root, sceneFile), Engine.Storage.BoundedFile.ContentLimit), options);
            if (!doc.RootElement.TryGetProperty("objects", out var roots) || roots.ValueKind != JsonValueKind.Array) return (fields, objects);
            int i = 0;
            foreach (var root in roots.EnumerateArray())
            {
                if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
                {
                    int c = 0;
                    foreach (var component in components.EnumerateArray())
                    {
                        // The break after a match gives each root at most one entry, even with two
                        // Level components. CheckScene counts one per root as well, so the two
                        // stay in step.
                        if (component.ValueKind == JsonValueKind.Object && component.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String && type.GetString() == LevelType)
                        {
                            fields.Add($"$.objects[{i}].components[{c}].fields");
                            objects.Add($"$.objects[{i}]");
                            break;
                        }
                        c++;
                    }
                }
                // Counts every element, including those without a level, so the index is the
                // object's true position in the JSON array.
                i++;
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException)
        {
            // The loader has already read the file; a path it cannot give again falls back to the object's index.
        }
        return (fields, objects);
    }
}
