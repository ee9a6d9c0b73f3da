/*
 * Walks the objects below the given scene roots, depth first, and appends a message to the
 * caller's list for each setting that breaks a rule. Check starts the walk at each root; walk
 * hands dealers to checkDealer and each Killable to checkKillable, then goes into the children. A
 * bad value is neither corrected nor thrown on, so the pass goes on to the next setting and one
 * run can report many problems.
 */
using Engine;
using Engine.Animation;

namespace Vell;

/// <summary>
/// Checks the damage dealers and damageable objects of a stage scene as the damage code takes them for granted:
/// a dealer has the kind of collider its mode needs and deals damage with a cooldown that is a time; a damageable
/// object has health, its death state exists in its animator, and each drop names a pickup and sane amounts.
/// Each problem is one line naming the scene file and the object's path in the scene.
/// </summary>
public static class DamageContentCheck
{
    public static void Check(IReadOnlyList<GameObject> roots, string sceneFile, List<string> errors)
    {
        foreach (var root in roots) walk(root.Transform, root.Name, sceneFile, errors);
    }

    /// <summary>
    /// An object's own findings come before those of its children, and the path grows by one name
    /// per level: root 'Stage' with child 'Saw' gives 'Stage/Saw'. Siblings with the same name
    /// share a path.
    /// </summary>
    static void walk(Transform t, string path, string sceneFile, List<string> errors)
    {
        var go = t.GameObject;
        string at = $"{sceneFile}: object '{path}'";
        foreach (var c in go.GetComponents<CharacterDamageInflictor>())
        {
            checkDealer(go, at, "Vell.CharacterDamageInflictor", c.reactToTrigger, c.ownCollider, c.handleByCollisionController, c.hitDamage, c.hitCooldown, errors);
            if (c.damageAsDps && !c.reactToTrigger) errors.Add($"{at}: Vell.CharacterDamageInflictor.damageAsDps works only with reactToTrigger; a collision dealer hits with its cooldown");
        }
        foreach (var d in go.GetComponents<DamageInflictor>())
            checkDealer(go, at, "Vell.DamageInflictor", d.reactToTrigger, d.ownCollider, d.handleByCollisionController, d.hitDamage, d.hitCooldown, errors);
        foreach (var k in go.GetComponents<Killable>()) checkKillable(k, at, errors);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            walk(child, path + "/" + child.GameObject.Name, sceneFile, errors);
        }
    }

    /// <summary>
    /// Takes plain values instead of a component, which lets both dealer types share one set of
    /// rules; type only names the component in the messages.
    /// </summary>
    static void checkDealer(GameObject go, string at, string type, bool trigger, Collider2D? own, bool byController, float damage, float cooldown,
        List<string> errors)
    {
        bool hasTrigger = false, hasSolid = false;
        // Only colliders on the dealer's own object count, not those of its children. An object
        // with one trigger and one solid collider suits either mode.
        foreach (var c in go.GetComponents<Collider2D>())
        {
            if (c.IsTrigger) hasTrigger = true;
            else hasSolid = true;
        }
        if (trigger)
        {
            if (!hasTrigger) errors.Add($"{at}: {type}.reactToTrigger is set but the object has no trigger collider, so nothing ever enters it");
            if (own == null) errors.Add($"{at}: {type}.ownCollider is not set; a trigger dealer measures the overlap with its own collider");
        }
        else if (!hasSolid) errors.Add($"{at}: {type} works by collision but the object has no solid collider (set reactToTrigger for a trigger)");
        // The comparison is negated because NaN fails every comparison: a test for damage <= 0
        // would let it through. With byController set, the damage value is not checked.
        if (!byController && !(damage > 0f)) errors.Add($"{at}: {type}.hitDamage is {damage}; a dealer deals more than 0");
        // Zero is a valid cooldown. Negative values and NaN fail the first test; positive infinity
        // passes it and needs the second.
        if (!(cooldown >= 0f) || float.IsInfinity(cooldown)) errors.Add($"{at}: {type}.hitCooldown is {cooldown}; it is a time of 0 or more seconds");
    }

    static void checkKillable(Killable k, string at, List<string> errors)
    {
        if (!k.indestructible && !(k.health > 0f)) errors.Add($"{at}: Vell.Killable.health is {k.health}; an object that can die has health above 0");
        if (!string.IsNullOrEmpty(k.deathStateName))
        {
            // A missing animator and an animator without a controller both end as null here, so
            // one message covers the two cases.
            var controller = k.animator != null ? k.animator.Controller : null;
            if (controller == null) errors.Add($"{at}: Vell.Killable.deathStateName '{k.deathStateName}' needs an animator with a controller");
            else if (controller.Layers.Length == 0 || controller.Layers[0].FindState(Animator.Hash(k.deathStateName)) < 0)
                errors.Add($"{at}: Vell.Killable.deathStateName: the animator's first layer has no state '{k.deathStateName}', so dying would never end");
        }
        for (int i = 0; i < k.damageDrops.Length; i++)
        {
            var drop = k.damageDrops[i];
            string field = $"{at}: Vell.Killable.damageDrops[{i}]";
            // The continue keeps the checks below from reading fields of an empty entry.
            if (drop == null) { errors.Add($"{field}: the entry is empty"); continue; }
            if (drop.DropPrefab == null) errors.Add($"{field}.DropPrefab: no pickup template");
            if (!(drop.releaseDamage > 0f)) errors.Add($"{field}.releaseDamage is {drop.releaseDamage}; a pickup is paid out per more than 0 damage");
        }
        for (int i = 0; i < k.killDrops.Length; i++)
        {
            var drop = k.killDrops[i];
            string field = $"{at}: Vell.Killable.killDrops[{i}]";
            if (drop == null) { errors.Add($"{field}: the entry is empty"); continue; }
            if (drop.DropPrefab == null) errors.Add($"{field}.DropPrefab: no pickup template");
            if (!(drop.chance >= 0f && drop.chance <= 1f)) errors.Add($"{field}.chance is {drop.chance}; a chance is from 0 to 1");
            // 0 to 0 passes, 2 to 1 fails on its order and -1 to 3 on its start.
            if (drop.minAmount < 0 || drop.maxAmount < drop.minAmount)
                errors.Add($"{field}: the amounts {drop.minAmount} to {drop.maxAmount} are not a range from 0 up");
        }
    }
}
