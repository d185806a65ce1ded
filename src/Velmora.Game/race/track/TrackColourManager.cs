using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Paints the track surface in the colour the player chose in the settings.</summary>
public sealed class TrackColourManager : Component
{
    public List<TrackMesh> trackMeshes = new();

    protected override void Awake() => ApplyStoredColour();

    /// <summary>Looks the stored colour name up among the catalogue's track colours; no match changes nothing.</summary>
    public void ApplyStoredColour()
    {
        string name = Engine.Storage.Settings.GetString(StoredSettings.TrackColourName);
        var catalogue = AllItems.Instance ?? AllItems.CreateStartingCatalogue();
        var colour = catalogue.trackColours.Find(m => m.name == name);
        if (colour == null)
        {
            return;
        }

        foreach (var mesh in trackMeshes)
        {
            if (mesh != null)
            {
                mesh.material = colour;
            }
        }
    }
}
