using Engine.Hosting;

namespace Vell;

/// <summary>The story stage the command line starts (<c>--stage ID</c>), handed to the <see cref="StageStarter"/>
/// through the host's game options; the id is one the campaign lists.</summary>
public sealed record StageLaunch(string StageId) : IRecordedGameOption
{
    public string RecordedKey => "stage";
    public string RecordedValue => StageId;
}
