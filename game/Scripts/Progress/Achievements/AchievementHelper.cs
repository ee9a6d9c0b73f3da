/*
 * Turns each achievement id into a method, so that reporting code picks a method instead of
 * passing a string. Each public method hands its constant to unlock or update, which look up the
 * controller at call time and await its report. AchievementController calls them in bulk from
 * saved progress, while RuntimeAchievements calls a few during a run and lets the tasks go
 * unawaited. The class keeps no progress of its own, so a report can be repeated from the same
 * saved state.
 */
namespace Tarnwick;

/// <summary>
/// The game's achievement ids, each with an awaitable report to the achievement controller. Unlock ids are
/// reported without a value, valued ids with the current value of their counter. A missing controller or a failing
/// report faults the returned task; an id without a definition changes nothing.
/// </summary>
public static class AchievementHelper
{
    /// <summary>
    /// Reports are matched by these strings, so a value changed here but not in the achievement's
    /// definition makes its reports do nothing.
    /// </summary>
    public const string ID_FIRST_LEVEL = "FIRST_LEVEL";
    public const string ID_FIRST_ITEM_PART = "FIRST_ITEM_PART";
    public const string ID_HIDDEN_STAGE = "HIDDEN_STAGE";
    /// <summary>
    /// RuntimeAchievements.Start also passes this id to IsAchievementCompleted, to leave the loop
    /// check unarmed once the achievement is done.
    /// </summary>
    public const string ID_LOOPING_DEFAULT_JETPACK = "LOOPING_DEFAULT_JETPACK";
    public const string ID_FULL_EQUIPMENT_UPGRADE = "FULL_EQUIPMENT_UPGRADE";
    public const string ID_EQUIP_EXHAUST = "EQUIP_EXHAUST";
    public const string ID_COLLECT_ALL_CAMPAIGN_EQUIPMENT = "COLLECT_ALL_CAMPAIGN_EQUIPMENT";
    public const string ID_TOUCH_MINE_SURVIVE = "TOUCH_MINE_SURVIVE";
    public const string ID_DASH_BULLET = "DASH_BULLET";
    public const string ID_BREAK_WALL = "BREAK_WALL";
    public const string ID_COLLECT_ALL_CHESTS = "COLLECT_ALL_CHESTS";
    public const string ID_COINS = "COINS";
    public const string ID_COLLECT_FUEL = "COLLECT_FUEL";
    public const string ID_TRAVEL_DISTANCE = "TRAVEL_DISTANCE";
    public const string ID_DEATH = "DEATH";
    public const string ID_BIO_MINE = "BIO_MINE";
    public const string ID_BIO_JUNGLE = "BIO_JUNGLE";
    public const string ID_BIO_CORE = "BIO_CORE";
    public const string ID_BIO_KINGDOM = "BIO_KINGDOM";
    public const string ID_FINISHED = "FINISHED";
    public const string ID_STARS_MINE = "STARS_MINE";
    public const string ID_STARS_JUNGLE = "STARS_JUNGLE";
    public const string ID_STARS_CORE = "STARS_CORE";
    public const string ID_STARS_KINGDOM = "STARS_KINGDOM";
    public const string ID_SPEED_RUN = "SPEED_RUN";
    public const string ID_ALL = "ALL";

    /// <summary>The unlock ids, in catalogue order.</summary>
    public static readonly string[] UnlockIds =
    [
        ID_FIRST_LEVEL, ID_FIRST_ITEM_PART, ID_HIDDEN_STAGE, ID_LOOPING_DEFAULT_JETPACK, ID_FULL_EQUIPMENT_UPGRADE, ID_EQUIP_EXHAUST,
        ID_COLLECT_ALL_CAMPAIGN_EQUIPMENT, ID_TOUCH_MINE_SURVIVE, ID_DASH_BULLET, ID_BREAK_WALL, ID_BIO_MINE, ID_BIO_JUNGLE,
        ID_BIO_CORE, ID_BIO_KINGDOM, ID_SPEED_RUN, ID_ALL,
    ];

    /// <summary>The valued ids, in catalogue order.</summary>
    public static readonly string[] ValuedIds =
    [
        ID_COLLECT_ALL_CHESTS, ID_COINS, ID_COLLECT_FUEL, ID_TRAVEL_DISTANCE, ID_DEATH, ID_FINISHED,
        ID_STARS_MINE, ID_STARS_JUNGLE, ID_STARS_CORE, ID_STARS_KINGDOM,
    ];

    /// <summary>
    /// Derived from stars rather than a level flag: one star in the world of order 0 is enough.
    /// </summary>
    public static Task UnlockFIRST_LEVEL() => unlock(ID_FIRST_LEVEL);
    public static Task UnlockFIRST_ITEM_PART() => unlock(ID_FIRST_ITEM_PART);
    public static Task UnlockHIDDEN_STAGE() => unlock(ID_HIDDEN_STAGE);
    public static Task UnlockLOOPING_DEFAULT_JETPACK() => unlock(ID_LOOPING_DEFAULT_JETPACK);
    public static Task UnlockFULL_EQUIPMENT_UPGRADE() => unlock(ID_FULL_EQUIPMENT_UPGRADE);
    public static Task UnlockEQUIP_EXHAUST() => unlock(ID_EQUIP_EXHAUST);
    public static Task UnlockCOLLECT_ALL_CAMPAIGN_EQUIPMENT() => unlock(ID_COLLECT_ALL_CAMPAIGN_EQUIPMENT);
    public static Task UnlockTOUCH_MINE_SURVIVE() => unlock(ID_TOUCH_MINE_SURVIVE);
    public static Task UnlockDASH_BULLET() => unlock(ID_DASH_BULLET);
    public static Task UnlockBREAK_WALL() => unlock(ID_BREAK_WALL);
    /// <summary>
    /// Takes the number of configured chest ids found in the save, so ids outside that list don't
    /// count.
    /// </summary>
    public static Task UpdateCOLLECT_ALL_CHESTS(float currentValue) => update(ID_COLLECT_ALL_CHESTS, currentValue);
    public static Task UpdateCOINS(float currentValue) => update(ID_COINS, currentValue);
    public static Task UpdateCOLLECT_FUEL(float currentValue) => update(ID_COLLECT_FUEL, currentValue);
    /// <summary>
    /// Fed from the overall session's lifetime total, not from the distance of a single run.
    /// </summary>
    public static Task UpdateTRAVEL_DISTANCE(float currentValue) => update(ID_TRAVEL_DISTANCE, currentValue);
    public static Task UpdateDEATH(float currentValue) => update(ID_DEATH, currentValue);
    public static Task UnlockBIO_MINE() => unlock(ID_BIO_MINE);
    public static Task UnlockBIO_JUNGLE() => unlock(ID_BIO_JUNGLE);
    public static Task UnlockBIO_CORE() => unlock(ID_BIO_CORE);
    public static Task UnlockBIO_KINGDOM() => unlock(ID_BIO_KINGDOM);
    /// <summary>
    /// The caller cuts the campaign percentage to a whole number first, so 99.9 is reported as 99.
    /// </summary>
    public static Task UpdateFINISHED(float currentValue) => update(ID_FINISHED, currentValue);
    public static Task UpdateSTARS_MINE(float currentValue) => update(ID_STARS_MINE, currentValue);
    public static Task UpdateSTARS_JUNGLE(float currentValue) => update(ID_STARS_JUNGLE, currentValue);
    public static Task UpdateSTARS_CORE(float currentValue) => update(ID_STARS_CORE, currentValue);
    public static Task UpdateSTARS_KINGDOM(float currentValue) => update(ID_STARS_KINGDOM, currentValue);
    /// <summary>
    /// Needs the boss of the world of order 3 beaten and at most 3600 of scaled play time; exactly
    /// 3600 still counts.
    /// </summary>
    public static Task UnlockSPEED_RUN() => unlock(ID_SPEED_RUN);
    /// <summary>
    /// Reported only after the other reports are awaited, when all but one of the listed
    /// achievements are complete: 25 in a list of 26.
    /// </summary>
    public static Task UnlockALL() => unlock(ID_ALL);

    /// <summary>
    /// Being async, it stores a throw in the returned task, so a caller collecting several reports
    /// in a list still gets to start the rest.
    /// </summary>
    static async Task unlock(string id)
    {
        // Inside this namespace the name means the Tarnwick base controller, not the Vell class
        // derived from it.
        var controller = AchievementController.Instance ?? throw new InvalidOperationException("No achievement controller to report " + id + " to.");
        await controller.UnlockAchievement(id);
    }

    /// <summary>
    /// Whole counts such as stars convert to float implicitly, exact up to 16,777,216.
    /// </summary>
    static async Task update(string id, float currentValue)
    {
        // Looked up on every call, so a controller set or replaced later is picked up without any
        // reset here.
        var controller = AchievementController.Instance ?? throw new InvalidOperationException("No achievement controller to report " + id + " to.");
        await controller.UpdateAchievements(id, currentValue);
    }
}
