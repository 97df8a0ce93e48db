namespace QVPlay.Content.Charts;

/// <summary>One chart line. Piano: track = key 1-88, hand 0 right / 1 left. Drum: track = pad 1-9.</summary>
public sealed record ChartNote(int Track, double Time, double Length = 0, int Hand = 0);

public sealed record Chart(string Code, double TotalSeconds, double TickSeconds, double FirstJoint, IReadOnlyList<double> Joints, IReadOnlyList<ChartNote> Notes);
