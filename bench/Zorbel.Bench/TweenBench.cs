using System.Diagnostics;
using System.Numerics;
using Zorbel.Engine;

namespace Zorbel.Bench;

/// <summary>
/// 1,000 tweens of every form running at once in a headless world: cost per frame and bytes
/// allocated per steady frame (goal: none).
/// </summary>
public sealed class TweenBench : IBenchmark
{
    public string Name => "tweens";

    const int Tweens = 1000;
    const int WarmupFrames = 120;
    const int MeasuredFrames = 300;
    const float FrameTime = 1f / 60f;

    public bool Run(TextWriter output)
    {
        using var host = new HeadlessHost();
        var world = host.world;
        var parents = new GameObject[10];
        for (int i = 0; i < parents.Length; i++)
        {
            parents[i] = new GameObject("strip" + i);
            parents[i].transform.localScale = new Vector3(2, 2, 1);
            parents[i].transform.localRotation = i * 10;
        }

        for (int i = 0; i < Tweens; i++)
        {
            var go = new GameObject("thing" + i);
            if (i % 2 == 0) go.transform.SetParent(parents[i % parents.Length].transform);
            go.transform.localPosition = new Vector3(i % 37, i % 11, 0);
            float over = 0.5f + (i % 7) * 0.25f;
            switch (i % 8)
            {
                case 0: Tween.RotateBy(go, 360).Over(3).Ease(Ease.InOutQuad).Loop(LoopMode.Loop); break;
                case 1: Tween.MoveTo(go, x: -10).Over(3).Ease(Ease.InOutQuad).Loop(LoopMode.Loop).After(1); break;
                case 2: Tween.RotateTo(go, 45).Over(3).Ease(Ease.InOutQuad).Loop(LoopMode.PingPong); break;
                case 3: Tween.MoveTo(go, x: 5, y: 2).Local().Over(over).Ease(Ease.OutBack).Loop(LoopMode.PingPong); break;
                case 4: Tween.MoveBy(go, new Vector3(-16, 0, 0)).Over(over).Ease(Ease.OutCubic).Loop(LoopMode.Loop); break;
                case 5: Tween.ScaleTo(go, 20, 20).Over(over).Ease(Ease.OutSine).Loop(LoopMode.PingPong); break;
                case 6:
                {
                    var source = go.AddComponent<AudioSource>();
                    Tween.AudioTo(source, 0, 1.5f).Over(over).Ease(Ease.Linear).Loop(LoopMode.PingPong);
                    break;
                }
                default: Tween.MoveTo(go, y: -30).Over(1e6f).Ease(Ease.OutExpo).Then("kill"); break;
            }
        }

        for (int i = 0; i < WarmupFrames; i++) world.Step(FrameTime);
        if (world.tweens.runningCount != Tweens)
        {
            output.WriteLine($"expected {Tweens} tweens running, found {world.tweens.runningCount}");
            return false;
        }

        // Whole frames, as the game runs them.
        var clock = new Stopwatch();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        for (int i = 0; i < MeasuredFrames; i++) world.Step(FrameTime);
        clock.Stop();
        long frameBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        double frameMicros = clock.Elapsed.TotalMilliseconds * 1000 / MeasuredFrames;

        // The tween pass alone.
        bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        clock.Restart();
        for (int i = 0; i < MeasuredFrames; i++) world.tweens.Update(FrameTime);
        clock.Stop();
        long passBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        double passMicros = clock.Elapsed.TotalMilliseconds * 1000 / MeasuredFrames;

        output.WriteLine($"{Tweens} tweens, {MeasuredFrames} frames after {WarmupFrames} of warm-up");
        output.WriteLine($"  whole frame: {frameMicros:F1} us per frame, {frameBytes / (double)MeasuredFrames:F1} bytes per frame ({frameBytes} in all)");
        output.WriteLine($"  tween pass:  {passMicros:F1} us per frame ({passMicros * 1000 / Tweens:F0} ns per tween), {passBytes / (double)MeasuredFrames:F1} bytes per frame");
        bool ok = frameBytes == 0 && passBytes == 0;
        output.WriteLine(ok ? "  goal met: no allocation in steady frames" : "  GOAL MISSED: steady frames allocate");
        return ok;
    }
}
