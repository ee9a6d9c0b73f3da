/*
 * Rebuilds a dropdown of screen sizes on the base class's one-second poll. Each refresh sorts the
 * offered resolutions, drops repeated sizes, refills the options and selects the entry that has
 * the game's pixel size. The options and the resolutions array are filled in the same order, and
 * onValueChanged relies on that to turn an index into a size.
 */
using System.Globalization;
using Engine;

namespace Tarnwick;

/// <summary>
/// Lists the screen sizes on offer once each (refresh rates aside), larger first, selecting the game's pixel size;
/// when that size is not on offer, the nearest one is chosen and applied. A choice resizes the screen in its mode.
/// </summary>
public class DropdownScreenResolutionHandler : DropdownHandler
{
    public static readonly ResolutionComparer resolutionComparer = new();
    /// <summary>
    /// Shared by all instances and keyed by width and height, so the poll formats each size only
    /// once.
    /// </summary>
    static readonly Dictionary<(int, int), string> resolutionNameCache = new();

    [NonSerialized] Resolution[] resolutions = [];
    [NonSerialized] Resolution cachedResolution;
    [NonSerialized] readonly Resolution[] emptyResolution = new Resolution[1];
    [NonSerialized] readonly List<Resolution> sorted = new();

    public override float refreshInterval => 1f;

    protected override bool polls => true;

    public IReadOnlyList<Resolution> Resolutions => resolutions;

    protected override void refresh()
    {
        if (!dropdown) return;
        var offered = Screen.Resolutions;
        sorted.Clear();
        if (offered.Count == 0)
        {
            // With nothing offered, the current resolution becomes the single entry, so the list
            // is not empty in either branch.
            emptyResolution[0] = Screen.CurrentResolution;
            sorted.Add(emptyResolution[0]);
        }
        else
        {
            // An insertion sort: the list is short, and a sort with a comparer would make a delegate every refresh.
            for (int i = 0; i < offered.Count; i++)
            {
                var r = offered[i];
                // The search runs from the end and stops at an equal entry, so equal resolutions
                // stay in the order they were reported.
                int at = sorted.Count;
                while (at > 0 && resolutionComparer.Compare(sorted[at - 1], r) > 0) at--;
                sorted.Insert(at, r);
            }
            // Sorting has put equal sizes side by side. Going backwards keeps the indices still to
            // be visited valid, and the first of each run stays: 1920 x 1080 at 60 Hz followed by
            // the same size at 144 Hz leaves the 60 Hz entry.
            for (int i = sorted.Count - 1; i > 0; i--)
                if (sorted[i].Width == sorted[i - 1].Width && sorted[i].Height == sorted[i - 1].Height) sorted.RemoveAt(i);
        }
        int n = sorted.Count;
        int targetW = PixelPerfectCameraSize.GamePixelWidth, targetH = PixelPerfectCameraSize.GamePixelHeight;
        var options = dropdown!.Options;
        // Hands back the option records so that the loop below can take them out again instead of
        // making new ones at each refresh.
        moveOptionsToCache(options);

        int selected = -1, fallback = 0;
        int bestW = sorted[0].Width, bestH = sorted[0].Height;
        for (int i = 0; i < n; i++)
        {
            var r = sorted[i];
            var option = getNewOption();
            option.Text = SizeText(r.Width, r.Height);
            options.Add(option);
            if (r.Width == targetW && r.Height == targetH)
            {
                cachedResolution = r;
                selected = i;
            }
            if (selected >= 0) continue;
            int dw = Math.Abs(cachedResolution.Width - r.Width), dh = Math.Abs(cachedResolution.Height - r.Height);
            if (dw < bestW || dh < bestH)
            {
                fallback = i;
                (bestW, bestH) = (dw, dh);
            }
        }
        if (selected < 0)
        {
            cachedResolution = sorted[fallback];
            Screen.SetResolution(cachedResolution.Width, cachedResolution.Height, Screen.FullScreenMode);
            selected = fallback;
        }
        // The array is replaced only when the count changes; otherwise it is overwritten in place,
        // so a caller that keeps Resolutions sees later refreshes in it.
        if (resolutions.Length != n) resolutions = new Resolution[n];
        sorted.CopyTo(resolutions);
        // Set silently, so that following the system does not count as a choice and run
        // onValueChanged.
        dropdown.SetValueSilently(selected);
        dropdown.RefreshShownValue();
    }

    static string SizeText(int width, int height)
    {
        if (!resolutionNameCache.TryGetValue((width, height), out var text))
            resolutionNameCache[(width, height)] = text = string.Format(CultureInfo.InvariantCulture, "{0} x {1}", width, height);
        return text;
    }

    protected override void onValueChanged(int index)
    {
        var r = resolutions[index];
        // Choosing the size already in use sends no resize to the screen.
        if (r.Width != PixelPerfectCameraSize.GamePixelWidth || r.Height != PixelPerfectCameraSize.GamePixelHeight)
            Screen.SetResolution(r.Width, r.Height, Screen.FullScreenMode);
        cachedResolution = r;
    }
}
