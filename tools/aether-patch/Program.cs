/*
 * Runs the patch tool from the command line. A first argument of dump, allocs or callers only
 * reads a module and exits. Otherwise the options are parsed, the source assembly is located and
 * its hash checked, Patcher alters and marks it in memory, and Package wraps the result. Only then
 * do the modes part: --verify compares that package with the one on disk, while a normal run
 * writes it with its notice and license. Exit codes are 0 for success, 1 for a failed check and 2
 * for wrong usage.
 */
using System.Security.Cryptography;
using Mono.Cecil;
using Gravemarch.Tools.AetherPatch;

// aether-patch [--from AETHER_DLL] [--out FEED_DIR] [--verify]
//   makes FEED_DIR/aether.physics2d.gravemarch.<version>.nupkg (default: vendor/nuget of this repo) from the
//   net8.0 assembly of Aether.Physics2D 2.2.0 (default: the NuGet packages folder, restored with this tool).
//   --verify writes nothing: exit 1 unless the package there is byte for byte what this tool makes.
// aether-patch dump|allocs|callers DLL ...   read a build's IL (dump TYPE METHOD, allocs [TEXT], callers TEXT)

// The exact assembly the patch was written against.
const string OriginalSha256 = "a35c71a9baca513c0b50bbe29ebced17719de0349115c4c32a88f6f09ae0c121";

if (args.Length >= 2 && args[0] is "dump" or "allocs" or "callers")
{
    var read = ModuleDefinition.ReadModule(args[1]);
    switch (args[0])
    {
        // A wrong argument count makes the guard fail and falls to the usage message: `dump DLL
        // TYPE` has three arguments, not four, so it returns 2.
        case "dump" when args.Length == 4: Dump.Method(read, args[2], args[3]); break;
        case "allocs": Dump.Allocations(read, args.Length > 2 ? args[2] : null); break;
        case "callers" when args.Length == 3: Dump.Callers(read, args[2]); break;
        default: Console.Error.WriteLine("usage: aether-patch dump DLL TYPE METHOD | allocs DLL [TEXT] | callers DLL TEXT"); return 2;
    }
    return 0;
}

string? from = null, output = null;
var verify = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard needs a value to follow, so a trailing --from is reported as an unknown
        // argument. The increment consumes the value, and a repeated option keeps its last one.
        case "--from" when i + 1 < args.Length: from = args[++i]; break;
        case "--out" when i + 1 < args.Length: output = args[++i]; break;
        case "--verify": verify = true; break;
        default: Console.Error.WriteLine($"aether-patch: unknown argument '{args[i]}'\nusage: aether-patch [--from AETHER_DLL] [--out FEED_DIR] [--verify]"); return 2;
    }
}
var repo = FindRepo();
from ??= Path.Combine(PackagesFolder(), "aether.physics2d", "2.2.0", "lib", "net8.0", "Aether.Physics2D.dll");
output ??= Path.Combine(repo, "vendor", "nuget");
if (!File.Exists(from))
{
    Console.Error.WriteLine($"aether-patch: {from} not found (restore this tool first: dotnet restore tools/aether-patch)");
    return 1;
}
// Read once, so the bytes that are hashed are the same bytes that are patched.
var original = File.ReadAllBytes(from);
var sha = Convert.ToHexStringLower(SHA256.HashData(original));
if (sha != OriginalSha256)
{
    Console.Error.WriteLine($"aether-patch: {from} is not the Aether.Physics2D 2.2.0 assembly this patch was written for (SHA-256 {sha})");
    return 1;
}

byte[] patched;
try
{
    // Immediate mode loads the module up front instead of on demand while it is being altered.
    using var module = ModuleDefinition.ReadModule(new MemoryStream(original), new ReaderParameters { ReadingMode = ReadingMode.Immediate });
    Patcher.Apply(module);
    Patcher.Mark(module, Package.Version);
    using var written = new MemoryStream();
    // Derives the module version id from the content, so the same input gives the same assembly
    // bytes; --verify depends on that.
    module.Write(written, new WriterParameters { DeterministicMvid = true });
    patched = written.ToArray();
}
catch (PatchException e)
{
    // Nothing has been written to disk at this point, so a failed expectation leaves the existing
    // package as it was.
    Console.Error.WriteLine("aether-patch: the assembly is not as expected: " + e.Message);
    return 1;
}

var license = File.ReadAllText(Path.Combine(repo, "tools", "packaging", "licenses", "MS-PL.txt")).Replace("@COPYRIGHT@", Package.Copyright);
// Only the file name is lowered, not the folder: revision 2 gives
// aether.physics2d.gravemarch.2.2.0-gm.2.nupkg.
var nupkg = Path.Combine(output, $"{Package.Id}.{Package.Version}.nupkg".ToLowerInvariant());
var made = Package.Make(patched, license);
if (verify)
{
    if (!File.Exists(nupkg))
    {
        Console.Error.WriteLine($"aether-patch: {nupkg} is missing: run `dotnet run --project tools/aether-patch` and set {Package.Version} in Directory.Packages.props");
        return 1;
    }
    // Entries compared, not the zip's bytes: another runtime may compress the same files differently.
    if (Package.Difference(File.ReadAllBytes(nupkg), made) is { } difference)
    {
        Console.Error.WriteLine($"aether-patch: {nupkg} is not what this tool makes ({difference}): raise Package.Revision, run the tool, update Directory.Packages.props");
        return 1;
    }
    var props = File.ReadAllText(Path.Combine(repo, "Directory.Packages.props"));
    // A plain text search, so the props file has to hold Include and then Version, in that order
    // and with one space between them.
    if (!props.Contains($"Include=\"{Package.Id}\" Version=\"{Package.Version}\"", StringComparison.Ordinal))
    {
        Console.Error.WriteLine($"aether-patch: Directory.Packages.props does not name {Package.Id} {Package.Version}");
        return 1;
    }
    Console.WriteLine($"aether-patch: {Path.GetFileName(nupkg)} is what the tool makes from Aether.Physics2D 2.2.0");
    return 0;
}
Directory.CreateDirectory(output);
File.WriteAllBytes(nupkg, made);
File.WriteAllText(Path.Combine(output, "NOTICE.md"), Package.Notice + "\n");
File.WriteAllText(Path.Combine(output, "LICENSE-Aether.Physics2D.txt"), license);
Console.WriteLine($"aether-patch: wrote {nupkg} ({new FileInfo(nupkg).Length} bytes, assembly SHA-256 {Convert.ToHexStringLower(SHA256.HashData(patched))})");
return 0;

// An empty NUGET_PACKAGES counts as unset and gives the folder under the user profile.
static string PackagesFolder() =>
    Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } p
        ? p
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");

static string FindRepo()
{
    // Climbs from the tool's own binaries, so the result does not depend on where it is started.
    // The current directory serves only when no parent holds the solution file.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Gravemarch.sln"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}
