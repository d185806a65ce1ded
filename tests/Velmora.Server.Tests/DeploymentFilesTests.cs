/*
 * Reads the compose file, the fleet manifest and the Dockerfile from the repository and asserts on
 * their contents, without starting a container. Root finds the repository and Yaml parses a file
 * below it, then At and S walk the parsed tree by a path of keys. KnownSettings ties the
 * environment variables named in the three files to the options in ServerSettings.Help, so
 * renaming an option there breaks these tests until the files follow.
 */
using System.Text.RegularExpressions;
using YamlDotNet.RepresentationModel;

namespace Velmora.Server.Tests;

/// <summary>
/// The deployment files read as their tools read them (the compose file and the fleet manifest as
/// YAML, the Dockerfile's stages), and what they say agrees with the server's own settings. They
/// cannot run here: this checks them on paper.
/// </summary>
public sealed partial class DeploymentFilesTests
{
    /// <summary>
    /// Climbs from the test's output folder until a folder holds Velmora.sln, so the depth of the
    /// build output does not matter. Past the top of the disk Parent is null, and the method
    /// throws.
    /// </summary>
    private static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Velmora.sln")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("Velmora.sln not found");
    }

    /// <summary>
    /// The path is relative to the repository root. The file must hold exactly one YAML document
    /// with a mapping at its top, otherwise the assertion or the cast fails the test.
    /// </summary>
    private static YamlMappingNode Yaml(string relative)
    {
        var stream = new YamlStream();
        using var reader = new StreamReader(Path.Combine(Root(), relative));
        stream.Load(reader);
        return (YamlMappingNode)Assert.Single(stream.Documents).RootNode;
    }

    /// <summary>
    /// A step that parses as a whole number is an index into a list, and any other step is a
    /// mapping key: "containers", "0" takes the first container. A missing key or the wrong kind of
    /// node throws, which fails the test.
    /// </summary>
    private static YamlNode At(YamlNode node, params string[] path)
    {
        foreach (var key in path)
        {
            node = int.TryParse(key, out int i) ? ((YamlSequenceNode)node).Children[i] : ((YamlMappingNode)node).Children[new YamlScalarNode(key)];
        }
        return node;
    }

    /// <summary>
    /// The path must end at a scalar. Its value comes back as text even when it looks like a
    /// number, so callers parse it themselves.
    /// </summary>
    private static string S(YamlNode node, params string[] path) => ((YamlScalarNode)At(node, path)).Value ?? "";

    /// <summary>Every VELMORA_SERVER_ variable must name a setting the server knows.</summary>
    private static void KnownSettings(IEnumerable<string> variables)
    {
        foreach (var v in variables.Where(v => v.StartsWith("VELMORA_SERVER_", StringComparison.Ordinal)))
        {
            // VELMORA_SERVER_DATABASE becomes "--database", and underscores inside a name become
            // hyphens.
            string option = "--" + v["VELMORA_SERVER_".Length..].ToLowerInvariant().Replace('_', '-');
            // The added space makes the whole option name match: "--data " is not satisfied by an
            // entry that begins "--database ".
            Assert.True(ServerSettings.Help.Any(h => h.Option.StartsWith(option + " ", StringComparison.Ordinal)), $"{v} is not a server setting");
        }
    }

    [Fact]
    public void The_compose_file_runs_the_server_on_its_ports_against_postgres_with_a_password_that_must_be_given()
    {
        var compose = Yaml("deploy/compose.yaml");
        var server = At(compose, "services", "server");
        // Compose reads the build context relative to its own folder, deploy. GetRelativePath
        // folds the joined path, so context ".." with "Dockerfile" gives "../Dockerfile", and
        // Replace evens out the Windows separator.
        Assert.Equal("../Dockerfile", Path.GetRelativePath(Path.Combine(Root(), "deploy"), Path.Combine(Root(), "deploy", S(server, "build", "context"), S(server, "build", "dockerfile"))).Replace('\\', '/'));
        Assert.True(File.Exists(Path.Combine(Root(), "Dockerfile")));
        var ports = ((YamlSequenceNode)At(server, "ports")).Children.Select(p => ((YamlScalarNode)p).Value).ToList();
        Assert.Equal(["5702:5702/udp", "8000:8000/tcp"], ports);
        var env = (YamlMappingNode)At(server, "environment");
        KnownSettings(env.Children.Keys.Select(k => ((YamlScalarNode)k).Value!));
        string database = S(env, "VELMORA_SERVER_DATABASE");
        // Inside a compose network a service's name is its host name, so this must match the "db"
        // service read below.
        Assert.Contains("Host=db;", database, StringComparison.Ordinal);
        Assert.Equal("service_healthy", S(server, "depends_on", "db", "condition"));

        var db = At(compose, "services", "db");
        Assert.StartsWith("postgres:", S(db, "image"), StringComparison.Ordinal);
        // No built-in password: both sides read the one the operator sets, and refuse to start without it.
        Assert.Equal("${POSTGRES_PASSWORD:?set POSTGRES_PASSWORD}", S(db, "environment", "POSTGRES_PASSWORD"));
        // Only the start is compared, so the text shown when the password is missing may differ
        // here.
        Assert.Contains("Password=${POSTGRES_PASSWORD:?", database, StringComparison.Ordinal);
        Assert.False(((YamlMappingNode)db).Children.ContainsKey(new YamlScalarNode("ports")), "the database must not be published");
    }

    [Fact]
    public void The_fleet_manifest_is_an_agones_fleet_of_the_server_with_the_games_ports_and_the_database_from_a_secret()
    {
        var fleet = Yaml("deploy/fleet.yaml");
        Assert.Equal(("agones.dev/v1", "Fleet"), (S(fleet, "apiVersion"), S(fleet, "kind")));
        Assert.True(int.Parse(S(fleet, "spec", "replicas"), System.Globalization.CultureInfo.InvariantCulture) > 1);
        var ports = ((YamlSequenceNode)At(fleet, "spec", "template", "spec", "ports")).Children
            .Select(p => $"{S(p, "name")} {S(p, "containerPort")}/{S(p, "protocol")}").ToList();
        // The ports come from the server's constants here, while the compose and Dockerfile tests
        // spell out 5702 and 8000. A changed default therefore has to be carried into those tests
        // too. The order of the list counts as well.
        Assert.Equal([$"game {ServerSettings.DefaultPort}/UDP", $"http {ServerSettings.DefaultHttpPort}/TCP"], ports);
        // The outer template describes the game server and the inner one its pod, hence
        // "template", "spec" twice.
        var container = At(fleet, "spec", "template", "spec", "template", "spec", "containers", "0");
        var env = ((YamlSequenceNode)At(container, "env")).Children.ToList();
        KnownSettings(env.Select(e => S(e, "name")));
        // Single also fails when the variable is missing or listed twice.
        var database = env.Single(e => S(e, "name") == "VELMORA_SERVER_DATABASE");
        Assert.Equal("velmora-db", S(database, "valueFrom", "secretKeyRef", "name"));
        Assert.False(((YamlMappingNode)database).Children.ContainsKey(new YamlScalarNode("value")), "the connection string must come from the secret");
    }

    [Fact]
    public void The_dockerfile_builds_in_the_sdk_stage_and_runs_the_self_contained_server_in_the_runtime_stage_without_root()
    {
        // Blank lines and comments go first, so the stage split and the last-line check below see
        // only instructions.
        var lines = File.ReadAllLines(Path.Combine(Root(), "Dockerfile")).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        var stages = lines.Select(l => FromLine().Match(l)).Where(m => m.Success).Select(m => (image: m.Groups[1].Value, name: m.Groups[2].Value)).ToList();
        // The server is published with its own runtime (compiled ahead with our code), so the runtime stage
        // holds no .NET of its own: the publish must not ask for a shared framework, and the program starts
        // by its own launcher.
        Assert.Equal([("mcr.microsoft.com/dotnet/sdk:10.0", "build"), ("mcr.microsoft.com/dotnet/runtime-deps:10.0", "runtime")], stages);
        // The stage check above has already proved that this line exists, so the index is not -1
        // and both slices are valid.
        int runtime = lines.FindIndex(l => l.StartsWith("FROM mcr.microsoft.com/dotnet/runtime-deps", StringComparison.Ordinal));
        var build = lines[..runtime];
        var run = lines[runtime..];
        string publish = Assert.Single(build, l => l.StartsWith("RUN dotnet publish src/Velmora.Server/Velmora.Server.csproj", StringComparison.Ordinal));
        Assert.DoesNotContain("--no-self-contained", publish, StringComparison.Ordinal);
        Assert.DoesNotContain("--self-contained false", publish, StringComparison.Ordinal);
        // On a list, Contains looks for a whole equal line, not for part of one.
        Assert.Contains("COPY --from=build /app .", run);
        Assert.Contains("EXPOSE 5702/udp 8000/tcp", run);
        Assert.Contains("USER app", run);
        // The launcher must be the very last instruction, in the bracketed form that starts it
        // without a shell.
        Assert.Equal("ENTRYPOINT [\"./Velmora.Server\"]", run[^1]);
        KnownSettings(run.SelectMany(l => EnvName().Matches(l).Select(m => m.Value)));
    }

    /// <summary>
    /// Group 1 is the image with its tag, group 2 the stage name.
    /// </summary>
    [GeneratedRegex(@"^FROM\s+(\S+)\s+AS\s+(\S+)$", RegexOptions.IgnoreCase)]
    private static partial Regex FromLine();

    [GeneratedRegex(@"VELMORA_SERVER_[A-Z_]+")]
    private static partial Regex EnvName();
}
