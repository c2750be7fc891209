/*
 * Times sound synthesis by itself, then whole engine ticks with 64 looping spatial voices and a
 * listener, both through BenchStats.Measure.
 */
using System.Numerics;
using Ironweb.Engine.Audio;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;

namespace Ironweb.Bench;

/// <summary>Making the synthesized sounds, and the engine's per-frame audio work with many voices.</summary>
internal static class AudioBench
{
    public static void Run()
    {
        BenchStats.Measure("audio synthesize all 16 sounds (parallel)", 7, () => SoundLibrary.SynthesizeAll());

        var engine = GameEngine.Reset();
        var host = new HeadlessHost(engine);
        engine.CreateObject("Camera").AddComponent<SoundListener>();
        var loop = SoundLibrary.Get(SoundLibrary.SpiderPatrol);
        for (var i = 0; i < 64; i++)
        {
            var spider = engine.CreateObject("Spider" + i).AddComponent(new AudioPlayer { Clip = loop, Loop = true, Spatial = true });
            // Integer division picks the row, giving an 8 by 8 grid 3 units apart: i = 10 lands at
            // x = 6, z = 3.
            spider.Transform.Position = new Vector3(i % 8 * 3f, 0f, i / 8 * 3f);
            spider.Play();
        }
        // Ten untimed frames let the voices get going first.
        host.RunFrames(10);
        BenchStats.Measure("audio frame, 64 spatial looping voices (engine tick)", 5000, host.Step);
    }
}
