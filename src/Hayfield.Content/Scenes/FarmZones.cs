using System.Numerics;
using Hayfield.Content.Data;
using Hayfield.Game.Frame;

namespace Hayfield.Content.Scenes;

/// <summary>
/// Where a tester's <c>goto</c> puts the farmer: each zone of the farm by the point just inside its
/// entrance (the edge it is entered from). A zone added to the farm adds its line here. Also hands the
/// commands the resource kinds that <c>give</c> names.
/// </summary>
public sealed class FarmZones : IDebugCommandSource
{
    private const float T = FarmScene.TileSize;

    public void Register(DebugCommands commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        commands.Kinds = ResourceKinds.Database;
        commands.AddZone("meadow", FarmScene.SpawnPoint);
        // The bridge tile east of the meadow, entered from its west edge at the deck.
        commands.AddZone("bridge", new Vector3(2 * T - 3f, 0, 0));
        // The fields south of the bridge, entered from the meadow's side by the silo.
        commands.AddZone("fields", new Vector3(2 * T - 3f, 0, -T));
        // The mill south of the meadow, at the ring where it is fed.
        commands.AddZone("mill", new Vector3(T - 1.7f, 0, -2 * T - 0.8f));
        // The cow pen's walkway east of the fields, south of the dairy's ring, by the pen's gate.
        commands.AddZone("pens", new Vector3(3 * T - 3.8f, 0, -T - 1.5f));
        // The woods west of the west meadow, just inside their east edge.
        commands.AddZone("woods", new Vector3(-3 * T + 3.5f, 0, 0));
        // The showground east of the fairground, entered from the fairground's side between the pole and the portal.
        commands.AddZone("showground", ShowgroundZone.Centre + new Vector3(-3.5f, 0, -0.5f));
        // At the climbing pole's foot, in its ring.
        commands.AddZone("pole", ShowgroundZone.Centre + ShowgroundZone.PoleSpot + new Vector3(0, 0, -1.1f));
        // The pond east of the bridge, entered from its west edge, south-west of the pool.
        commands.AddZone("pond", PondZone.Centre + new Vector3(-3.5f, 0, -1.5f));
        // The fairground north of the north grove, entered from the grove's side by the order board.
        commands.AddZone("fairground", new Vector3(FairgroundZone.GridX * T - 2.6f, 0, FairgroundZone.GridZ * T - 3.5f));
        // The fairground's kennel and outfit shop, in their rings.
        var fair = new Vector3(FairgroundZone.GridX * T, 0, FairgroundZone.GridZ * T);
        commands.AddZone("kennel", fair + FairgroundHelpers.KennelSpot + new Vector3(0, 0, -1.55f));
        commands.AddZone("outfits", fair + FairgroundHelpers.ShopSpot + new Vector3(-1.75f, 0, -0.1f));
    }
}
