using Tazzle.Bench;

switch (args.Length > 0 ? args[0] : "")
{
    case "frame":
        return FrameBench.Run();
    case "collect":
        CollectBench.Run();
        return 0;
    default:
        Console.Error.WriteLine("usage: Tazzle.Bench <benchmark>");
        Console.Error.WriteLine("  frame   a settled 60-ball board: engine frame against a bare physics world");
        Console.Error.WriteLine("  collect ShowCollectWithEvent on an open reward SDK");
        return 2;
}
