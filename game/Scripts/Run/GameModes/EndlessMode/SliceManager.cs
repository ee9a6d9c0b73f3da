using Engine;
using Engine.ContentSystem;

namespace Vell;

/// <summary>The slice registry: the data asset "SliceManager" with every slice's record and the fuel pickup of fuel lines.</summary>
public class SliceManager : DataAsset
{
    public const string AssetName = "SliceManager";

    static SliceManager? instance;

    /// <summary>Authoring folder of the slice templates.</summary>
    public string RessourceDir = "templates/Slices";
    public string PrefabsSubfolder = "Slices/";
    public List<GameObject> SlicePrefabs = new();
    public List<SliceInfo> SliceInfos = new();
    public GameObject? FuelPrefab;

    /// <exception cref="InvalidOperationException">No such asset, or a second registry assigned while one is set.</exception>
    public static SliceManager Instance
    {
        get
        {
            if (instance != null) return instance;
            if (!Content.IsInitialized || !Content.Exists(AssetName))
                throw new InvalidOperationException("No SliceManager data asset was found: create one named \"SliceManager\" that lists the slices.");
            return instance = Content.Load<SliceManager>(AssetName);
        }
        set
        {
            if (instance != null && value != null && !ReferenceEquals(instance, value))
                throw new InvalidOperationException("More than one SliceManager data asset was found; only one may exist.");
            instance = value;
        }
    }

    public string ResourcePath(SliceInfo info) => PrefabsSubfolder + info.Name;

    [EngineStartup(StartupPhase.ResetStatics)]
    public static void ResetStatics() => instance = null;
}
