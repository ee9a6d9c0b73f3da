using System.Collections;
using Engine;

namespace Tarnwick;

/// <summary>
/// The base of the settings dropdowns: on its first frame it empties the control's options, listens to its choice
/// and fills it (<see cref="setup"/>); handlers that follow the system poll <see cref="refresh"/> every
/// <see cref="refreshInterval"/> real seconds while enabled. Option records are kept for reuse.
/// </summary>
public class DropdownHandler : Behaviour
{
    public Dropdown? dropdown;
    public float _refreshInterval;

    [NonSerialized] protected readonly List<DropdownOption> optionDataCache = new();
    [NonSerialized] protected Routine? refreshCoroutine;
    [NonSerialized] bool started;
    [NonSerialized] Action<int>? listener;

    public virtual float refreshInterval => _refreshInterval;

    /// <summary>Polls <see cref="refresh"/>; true for the handlers whose lists follow the system.</summary>
    protected virtual bool polls => false;

    protected virtual void setup() { }

    protected virtual void onValueChanged(int index) { }

    protected virtual void refresh() { }

    protected override void Start()
    {
        started = true;
        if (!dropdown) return;
        dropdown!.ClearOptions();
        listener = onValueChanged;
        dropdown.OnValueChanged.AddListener(listener);
        setup();
        if (polls) StartRefreshing();
    }

    protected override void OnEnable()
    {
        if (started && polls) StartRefreshing();
    }

    protected override void OnDisable()
    {
        if (refreshCoroutine is not null) StopRoutine(refreshCoroutine);
        refreshCoroutine = null;
    }

    protected override void OnDestroy()
    {
        if (dropdown && listener is not null) dropdown!.OnValueChanged.RemoveListener(listener);
    }

    public void StartRefreshing()
    {
        if (refreshCoroutine is null) refreshCoroutine = StartRoutine(refreshLoop());
    }

    IEnumerator refreshLoop()
    {
        WaitSeconds? wait = null;
        while (true)
        {
            refresh();
            if (wait is null || wait.Seconds != refreshInterval) wait = Wait.RealSeconds(refreshInterval);
            yield return wait;
        }
    }

    public DropdownOption getNewOption()
    {
        if (optionDataCache.Count == 0) return new DropdownOption();
        var option = optionDataCache[^1];
        optionDataCache.RemoveAt(optionDataCache.Count - 1);
        return option;
    }

    public void moveOptionsToCache(List<DropdownOption> options)
    {
        optionDataCache.AddRange(options);
        options.Clear();
    }

    public void resize(List<DropdownOption> options, int count)
    {
        while (options.Count > count)
        {
            optionDataCache.Add(options[count]);
            options.RemoveAt(count);
        }
        while (options.Count < count) options.Add(getNewOption());
    }

    /// <summary>The number of spare option records.</summary>
    public int CachedOptions => optionDataCache.Count;
}
