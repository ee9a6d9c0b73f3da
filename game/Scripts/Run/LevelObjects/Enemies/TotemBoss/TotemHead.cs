using Engine;

namespace Vell;

/// <summary>The totem's head: while open it releases a burst of bats at the pilot every interval of its pass, each
/// burst announced ahead by the off-screen indicator; its torches go out when the totem crumbles.</summary>
public class TotemHead : TotemBodyPart
{
    public BatSpawn? batSpawn;
    public float[] batInterval = [3f, 4f];
    public float nextSpawnTime = float.MaxValue;
    public int[] batSpawnCount = [3, 2];
    public float batSpeed = 10f;
    public Sound? batSound;
    public IndicatorAnnouncer? indicatorAnnouncer;
    public Torch? torch, torch2;

    /// <summary>Bursts released since the head was made.</summary>
    public int Bursts { get; private set; }

    public override void Enable(bool phase2)
    {
        base.Enable(phase2);
        queueBurst();
    }

    public override void Disable()
    {
        base.Disable();
        nextSpawnTime = float.MaxValue;
        if (indicatorAnnouncer != null) indicatorAnnouncer.Cancel();
    }

    public override void Rubbelize()
    {
        if (torch != null) torch.Disable();
        if (torch2 != null) torch2.Disable();
    }

    void queueBurst()
    {
        nextSpawnTime = Time.GameTime + batInterval[phase];
        if (indicatorAnnouncer != null && batSpawn != null) indicatorAnnouncer.Announce(batSpawn.Transform, nextSpawnTime);
    }

    protected override void Update()
    {
        if (Time.GameTime < nextSpawnTime) return;
        if (batSound != null) batSound.Play();
        if (batSpawn != null && targetRigidbody != null) batSpawn.Spawn(batSpawnCount[phase], targetRigidbody, batSpeed);
        Bursts++;
        queueBurst();
    }
}
