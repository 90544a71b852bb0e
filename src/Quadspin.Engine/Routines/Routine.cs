using System.Collections;
using Quadspin.Engine.Core;
using Quadspin.Engine.Timing;

namespace Quadspin.Engine.Routines;

/// <summary>
/// A timed routine: a C# iterator resumed once per frame. It yields <c>null</c> to wait for the
/// next frame, a <see cref="WaitForSeconds"/> to wait scaled game time, or another iterator to run
/// it to its end first.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();
    private double resumeAt;
    private bool waitingForTime;

    internal Routine(IEnumerator body, Component owner)
    {
        stack.Push(body);
        Owner = owner;
    }

    public Component Owner { get; }
    public bool IsFinished { get; private set; }
    internal long LastStepFrame { get; private set; } = -1;

    public void Stop() => IsFinished = true;

    internal void Step(FrameClock clock)
    {
        if (IsFinished)
        {
            return;
        }

        LastStepFrame = clock.FrameCount;
        if (waitingForTime)
        {
            if (clock.Time < resumeAt)
            {
                return;
            }

            waitingForTime = false;
        }
        while (stack.Count > 0)
        {
            IEnumerator top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                if (IsFinished)
                {
                    return;
                }

                continue;
            }
            if (IsFinished)
            {
                return;
            }

            switch (top.Current)
            {
                case WaitForSeconds wait:
                    resumeAt = clock.Time + wait.Seconds;
                    waitingForTime = true;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    return;
            }
        }
        IsFinished = true;
    }
}
