/*
 * Builds a temporary resource folder in which each shipped entry except Configs is a symbolic
 * link, and puts a ResourceLoader on it. Create works in a fixed order: links, copies of the
 * shipped configs, the caller's documents over those copies, and then the loader. The instance
 * owns the folder, so Loader is of use only until Dispose deletes it.
 */
using Korrins.Game.Config;
using Korrins.Runtime.Resources;

namespace Korrins.BalanceSim;

/// <summary>
/// The shipped resources with the balance documents swapped for the ones being tried: a throw-away folder of links
/// to the shipped art and texts, with copies of the given documents under Configs/.
/// </summary>
public sealed class SimResources : IDisposable
{
    private SimResources(string root, ResourceLoader loader)
    {
        Root = root;
        Loader = loader;
    }

    public string Root { get; }

    public ResourceLoader Loader { get; }

    public static SimResources Create(ResourceLoader shipped, string? gameItemsFile, string? balanceFile)
    {
        var root = Directory.CreateTempSubdirectory("korrins-sim-res-").FullName;
        foreach (var entry in Directory.EnumerateFileSystemEntries(shipped.RootFolder))
        {
            var name = Path.GetFileName(entry);
            // Configs gets a real folder below; if it were linked whole, the copies made there
            // would land in the shipped folder.
            if (name == "Configs")
            {
                continue;
            }

            if (Directory.Exists(entry))
            {
                Directory.CreateSymbolicLink(Path.Combine(root, name), entry);
            }
            else
            {
                File.CreateSymbolicLink(Path.Combine(root, name), entry);
            }
        }

        var shippedConfigs = Path.Combine(shipped.RootFolder, "Configs");
        var configs = Directory.CreateDirectory(Path.Combine(root, "Configs")).FullName;
        foreach (var entry in Directory.EnumerateFileSystemEntries(shippedConfigs))
        {
            var target = Path.Combine(configs, Path.GetFileName(entry));
            if (Directory.Exists(entry))
            {
                Directory.CreateSymbolicLink(target, entry);
            }
            else
            {
                // Copied, not linked: the overwriting copies below would write through a link into
                // the shipped document.
                File.Copy(entry, target);
            }
        }

        if (gameItemsFile != null)
        {
            File.Copy(gameItemsFile, Path.Combine(configs, ConfigsManager.GameItemsConfigFileName + ".json"), overwrite: true);
        }

        if (balanceFile != null)
        {
            File.Copy(balanceFile, Path.Combine(configs, ConfigsManager.BalanceConfigFileName + ".json"), overwrite: true);
        }

        return new SimResources(root, new ResourceLoader(root));
    }

    public void Dispose()
    {
        try
        {
            // Recursive deletion removes the links themselves and leaves their targets alone. On
            // an IOException the folder simply stays behind in the temp directory.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
