using System.Numerics;
using Engine;
using Engine.Storage;

namespace Vell;

/// <summary>Moves the ghost (<see cref="Shadow"/>) along a recording, interpolating between samples; the skeleton shows once it runs out.</summary>
public class GameObjectPlayer : GameObjectRecorderBase
{
    public int lastFrameIndex;
    public int nextFrameIndex;
    public Shadow? shadow;

    public void loadData() => loadData("test");

    /// <summary>
    /// Reads the ghost file of <paramref name="name"/>; without one nothing changes. A file that does not read is kept
    /// aside with a warning and the try runs without a ghost.
    /// </summary>
    public void loadData(string name)
    {
        var relative = RelativeName(name);
        try
        {
            if (!PersistentData.Exists(relative)) return;
            data = GhostFile.Read(PersistentData.ReadAllBytes(relative, GhostFile.MaxBytes));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            var kept = PersistentData.KeepDamaged(relative);
            EngineLog.Warning($"The ghost file {relative} does not read ({ex.Message}); the try runs without a ghost{(kept != null ? $", the file is kept as {kept}" : "")}.");
        }
    }

    public void StartPlayback()
    {
        if (data.Count == 0) return;
        shadow = EngineObject.FindObjectOfType<Shadow>(includeInactive: true);
        if (shadow == null) return;
        Target = shadow.GameObject;
        targetTransform = Target.Transform;
        Target.SetActive(true);
        shadow.ShowCharacter();
        lastFrameIndex = 0;
        nextFrameIndex = 1;
        elapsedTime = 0f;
        Enabled = true;
        Advance(0f);
    }

    public void StopPlayback() => Enabled = false;

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>One frame of <paramref name="delta"/> seconds of playback.</summary>
    public void Advance(float delta)
    {
        elapsedTime += delta;
        int found = -1;
        for (int i = nextFrameIndex; i < data.Count; i++)
            if (data[i].timestamp > elapsedTime)
            {
                found = i;
                break;
            }
        if (found >= 0)
        {
            lastFrameIndex = found - 1;
            nextFrameIndex = found;
        }
        else
        {
            shadow.OrNull()?.ShowSkelleton();
            Enabled = false;
        }
        if (data.Count == 0) return;
        var a = data[Math.Clamp(lastFrameIndex, 0, data.Count - 1)];
        var b = data[Math.Clamp(nextFrameIndex, 0, data.Count - 1)];
        float span = b.timestamp - a.timestamp;
        float t = span > 0f ? Math.Clamp((elapsedTime - a.timestamp) / span, 0f, 1f) : 1f;
        if (!a.transforms.TryGetValue(GameObjectRecorderData.Self, out var from)) return;
        var to = b.transforms.TryGetValue(GameObjectRecorderData.Self, out var other) ? other : from;
        var position = Vector2.Lerp(from.Position, to.Position, t);
        float angle = LerpAngle(from.rotation, to.rotation, t);
        if (targetTransform == null) return;
        var p = targetTransform.Position;
        targetTransform.Position = new Vector3(position.X, position.Y, p.Z);
        var e = targetTransform.EulerAngles;
        targetTransform.EulerAngles = new Vector3(e.X, e.Y, angle);
    }

    /// <summary>From <paramref name="a"/> by <paramref name="t"/> of the shortest signed turn to <paramref name="b"/> (degrees).</summary>
    public static float LerpAngle(float a, float b, float t)
    {
        float d = (b - a) % 360f;
        if (d < 0f) d += 360f;
        if (d > 180f) d -= 360f;
        return a + d * t;
    }
}

/// <summary>The ghost of the previous try: the pilot's look while it flies, the skeleton's once its recording ends.</summary>
public class Shadow : Behaviour
{
    public GameObject? Character;
    public GameObject? Skeleton;

    public void ShowSkelleton()
    {
        if (Character != null) Character.SetActive(false);
        if (Skeleton != null) Skeleton.SetActive(true);
    }

    public void ShowCharacter()
    {
        if (Character != null) Character.SetActive(true);
        if (Skeleton != null) Skeleton.SetActive(false);
    }
}
