namespace Brightmoor.Engine;

/// <summary>Resumes the behaviours' routines once a frame, after each fixed step, and after the frame is drawn, in start order.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Routine> routines = new();
    private Routine[] buffer = new Routine[32];

    public int Count => routines.Count;

    public void Add(Routine routine) => routines.Add(routine);

    public void Run(FrameClock clock, RoutineWait.Pass pass)
    {
        routines.RemoveAll(static r => r.IsDone);
        var count = routines.Count;
        if (buffer.Length < count)
        {
            buffer = new Routine[Math.Max(count, buffer.Length * 2)];
        }
        routines.CopyTo(buffer);
        for (var i = 0; i < count; i++)
        {
            var routine = buffer[i];
            buffer[i] = null!;
            if (routine.IsReady(clock, pass))
            {
                routine.Advance();
            }
        }
    }
}
