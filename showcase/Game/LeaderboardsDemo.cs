using Engine;
using Engine.InputSystem;
using Tarnwick;
using Tarnwick.Controls;

namespace Vell.Development;

/// <summary>
/// The leaderboard panel against the services the game binds (no remote boards: every post is taken, every board
/// is empty). On its first frame it posts <see cref="timeInMilliseconds"/> for a stand-in stage; Enter posts it
/// again, O cuts or restores the connection and shows the boards again, Q and E (or the shoulder buttons) switch tabs.
/// </summary>
public class LeaderboardsDemo : Behaviour
{
    public Leaderboards? panel;
    public string stageId = "mine_01";
    public int timeInMilliseconds = 83456;

    StageInfo? stage;

    protected override void Start()
    {
        InputController.Instance.OrNull()?.SwitchToActionMap(ActionMap.UI);
        stage = new StageInfo { Id = stageId, Order = 0 };
        post();
    }

    protected override void Update()
    {
        if (panel == null || stage == null) return;
        if (Input.GetKeyDown(Key.Enter)) post();
        if (Input.GetKeyDown(Key.O))
        {
            Application.InternetReachability = Application.InternetReachability == InternetReachability.NotReachable
                ? InternetReachability.ReachableViaLocalAreaNetwork : InternetReachability.NotReachable;
            panel.ShowLeaderboard(stage).Forget();
        }
    }

    void post() => panel.OrNull()?.ShowLeaderboard(new UpdateLeaderboardData(stage, timeInMilliseconds)).Forget();
}
