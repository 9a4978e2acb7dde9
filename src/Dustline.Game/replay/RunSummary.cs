using Dustline.Game.State;

namespace Dustline.Game.Replay;

/// <summary>What a run file's header says, its checksum included: enough to list and compare runs without unpacking them.</summary>
public readonly record struct RunSummary(Region Region, int Track, int Vehicle, float FinishTime, DateTime DrivenAt, uint Course, uint Checksum);
