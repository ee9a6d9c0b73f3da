using System.Numerics;
using Engine;
using Engine.Storage;

namespace Vell;

/// <summary>Common ground of the ghost recorder and player: the clock, the target and the samples.</summary>
public class GameObjectRecorderBase : Behaviour
{
    public const string Extension = ".record";

    public float elapsedTime;
    public GameObject? Target;
    public Transform? targetTransform;
    public List<GameObjectRecorderData> data = new();

    /// <summary>The ghost file of <paramref name="name"/> in the data folder.</summary>
    public static string GetReplayFilename(string name) => PersistentData.Path(RelativeName(name));

    public static string RelativeName(string name) => name + Extension;

    protected override void Awake() => Enabled = false;
}

/// <summary>Samples its target's place and turn a few times a second and writes them as a ghost file.</summary>
public class GameObjectRecorder : GameObjectRecorderBase
{
    public float framesPerSecond = 10f;
    public float secondsPerFrame;
    public float elapsedTimeSinceLastFrame;

    public void StartRecording()
    {
        targetTransform = Target != null ? Target.Transform : null;
        elapsedTime = 0f;
        elapsedTimeSinceLastFrame = 0f;
        data = new List<GameObjectRecorderData>();
        Enabled = true;
        secondsPerFrame = 1f / framesPerSecond;
    }

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>One frame of <paramref name="delta"/> seconds: at most one sample.</summary>
    public void Advance(float delta)
    {
        elapsedTime += delta;
        elapsedTimeSinceLastFrame += delta;
        if (elapsedTimeSinceLastFrame <= secondsPerFrame) return;
        elapsedTimeSinceLastFrame %= secondsPerFrame;
        record();
    }

    void record()
    {
        if (targetTransform == null) return;
        var p = targetTransform.Position;
        data.Add(new GameObjectRecorderData(elapsedTime, GameObjectRecorderData.Self, new Vector2(p.X, p.Y), targetTransform.EulerAngles.Z));
    }

    public void StopRecord() => StopRecord("test");

    /// <summary>Stops, takes a last sample and writes the file; a failed write is only logged.</summary>
    public void StopRecord(string name)
    {
        Enabled = false;
        record();
        try
        {
            PersistentData.WriteAllBytesAtomic(RelativeName(name), GhostFile.Write(data));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.Warning($"The ghost of try {name} was not saved: {ex.Message}");
        }
    }

    /// <summary>Deletes the ghost file of <paramref name="name"/>; failures are ignored.</summary>
    public static void Delete(string name)
    {
        try
        {
            PersistentData.Delete(RelativeName(name));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { }
    }

    /// <summary>Deletes the ghost files of every seed but <paramref name="keep"/>.</summary>
    public static void DeleteOthers(string keep)
    {
        try
        {
            if (string.IsNullOrEmpty(PersistentData.Root) || !Directory.Exists(PersistentData.Root)) return;
            foreach (var file in Directory.EnumerateFiles(PersistentData.Root, "*" + Extension))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                if (name != keep && int.TryParse(name, out _)) Delete(name);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
