if (args.Length > 0 && args[0] == "render") return BrickVolley.Bench.RenderBench.Run(args[1..]);
return 0;
