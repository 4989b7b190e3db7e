using BenchmarkDotNet.Attributes;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Snapshot;
using Yardling.Web.Pages;

namespace Yardling.Bench.Web;

/// <summary>
/// The difference and the message of one frame for a page, in a location of 300 objects and 200
/// interface elements where something fades by itself (so every frame is sent): a still frame,
/// where the recorder gives back the very lists of the frame before, and a frame in which one
/// object moved. Goal: a still frame allocates nothing but its message's few bytes of header.
/// </summary>
[MemoryDiagnoser]
public class FrameMessageBenchmark
{
    private readonly FrameWriter writer = new();
    private DrawableSnapshot[] still = null!;
    private DrawableSnapshot[] moving = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        var objects = Enumerable.Range(1, 300).Select(id => new ObjectSnapshot { Id = id, Name = $"object {id}", Position = new Vector3(id, 0f, 0f), Rotation = Quaternion.Identity, Scale = Vector3.One }).ToList();
        var elements = Enumerable.Range(1000, 200).Select(id => new InterfaceElementSnapshot { Id = id, Name = $"element {id}", Alpha = 1f }).ToList();
        elements[0] = elements[0] with { Alpha = 0.5f, AlphaRate = 0.8f, AlphaSince = 0f };
        var interfaceSnapshot = new InterfaceSnapshot { Elements = elements };
        var moved = objects.ToList();
        moved[7] = moved[7] with { Position = new Vector3(7f, 1f, 0f) };
        still = [Frame(1, objects, interfaceSnapshot), Frame(2, objects, interfaceSnapshot)];
        moving = [Frame(1, objects, interfaceSnapshot), Frame(2, moved, interfaceSnapshot)];
        writer.Write(still[0]);
    }

    [GlobalCleanup]
    public void Cleanup() => writer.Dispose();

    [Benchmark(Baseline = true)]
    public int StillFrame() => writer.Write(still[++frame % 2]).Length;

    [Benchmark]
    public int OneObjectMoved() => writer.Write(moving[++frame % 2]).Length;

    private static DrawableSnapshot Frame(int number, List<ObjectSnapshot> objects, InterfaceSnapshot interfaceSnapshot) => new()
    {
        Frame = number,
        GameTime = number / 60f,
        RealTime = number / 60f,
        Objects = objects,
        Interface = interfaceSnapshot,
        HasMovers = true,
    };
}
