using Blockyard.AssetGenerator;

// Writes the game's pictures and sounds into assets/ (or the directory given). Every picture and sound
// comes from fixed hashes and parameters, so running it again writes the same files.
var output = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.Combine(FindRepositoryRoot(), "assets");
Directory.CreateDirectory(output);

var blocks = BlockArt.All();
Write("Atlas", AtlasPainter.Paint(blocks));
foreach (var block in blocks) Write(block.Name, ItemPainter.Paint(block));
Write("Slot", HudPainter.Slot());
Write("Crosshair", HudPainter.Crosshair());
Write("Figure", FigurePainter.Figure());
foreach (var (name, samples) in SoundPainter.All())
{
    var path = Path.Combine(output, name + ".wav");
    WavFile.Write(path, SoundPainter.Rate, samples);
    Console.WriteLine($"wrote {path} ({samples.Length * 1000 / SoundPainter.Rate} ms)");
}
return 0;

void Write(string name, Canvas picture)
{
    var path = Path.Combine(output, name + ".png");
    picture.Save(path);
    Console.WriteLine($"wrote {path} ({picture.Width} x {picture.Height})");
}

static string FindRepositoryRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Blockyard.sln"))) return dir.FullName;
    }
    throw new DirectoryNotFoundException("Run the generator inside the Blockyard repository, or give the output directory.");
}
