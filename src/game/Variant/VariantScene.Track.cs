/*
 * Lays out everything fixed along the course: road, ground and rails, then the card rows, the gems
 * between them and the finish line. Positions come from RowZ and FinishZ, so adding a row to Rows
 * lengthens the road and moves the finish by itself. Cards, rows, gems and finish all use trigger
 * colliders, which report contact without blocking the hand. BuildRows also returns the row
 * depths, which RaceTracker compares with the hand to count coins.
 */
using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Rendering;

// The variant's track: the road and its rails, the card rows, the gems and the finish line.
public static partial class VariantScene
{
    private static void BuildTrack(World world)
    {
        // With 14 rows FinishZ is 88.5 and the length 108.5. Centred at length / 2 - 6, the road
        // runs from z -6 to 102.5: 6 behind the origin and 14 past the finish.
        float length = FinishZ + 20f;
        var track = world.CreateObject("Track");
        track.Transform.LocalPosition = new Vector3(0f, 0f, length / 2f - 6f);
        track.Transform.LocalScale = new Vector3(TrackHalfWidth * 2f, 1f, length);
        var mesh = track.AddComponent<MeshRenderer>();
        mesh.Shape = MeshShape.Plane;
        mesh.Color = new Color(0.95f, 0.93f, 0.98f);
        mesh.Texture = "track";

        var ground = world.CreateObject("Ground");
        // Slightly below the road so that the two planes do not fight for the same depth, and 40
        // longer at both ends of its own centre line.
        ground.Transform.LocalPosition = new Vector3(0f, -0.3f, length / 2f);
        ground.Transform.LocalScale = new Vector3(60f, 1f, length + 80f);
        var groundMesh = ground.AddComponent<MeshRenderer>();
        groundMesh.Shape = MeshShape.Plane;
        groundMesh.Color = new Color(0.5f, 0.72f, 0.86f);

        for (int side = -1; side <= 1; side += 2)
        {
            var rail = world.CreateObject(side < 0 ? "RailLeft" : "RailRight");
            // Half the rail's width is added, so its inner face meets the road's edge at 2.3.
            rail.Transform.LocalPosition = new Vector3(side * (TrackHalfWidth + 0.05f), 0.05f, length / 2f - 6f);
            rail.Transform.LocalScale = new Vector3(0.1f, 0.1f, length);
            rail.AddComponent<MeshRenderer>().Color = new Color(0.3f, 0.28f, 0.5f);
        }
    }

    /// <summary>
    /// Faces are looked up by enum value, so the list must hold one sprite per value, in order and
    /// without gaps, starting at 0.
    /// </summary>
    private static float[] BuildRows(World world, List<Sprite> faces)
    {
        var z = new float[Rows.Length];
        for (int r = 0; r < Rows.Length; r++)
        {
            z[r] = RowZ(r);
            var row = world.CreateObject($"CardRow {r + 1}");
            row.Tag = "CardRowTrigger";
            row.Transform.LocalPosition = new Vector3(0f, 0f, z[r]);
            var volume = row.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            volume.Center = new Vector3(0f, 0.5f, 0f);
            // As wide as the road, so the hand meets the row in whichever lane it is.
            volume.Size = new Vector3(TrackHalfWidth * 2f, 1.5f, 0.6f);
            row.AddComponent<CardRow>();

            for (int lane = 0; lane < 3; lane++)
            {
                var face = Rows[r][lane];
                var card = world.CreateObject(face.ToString(), row.Transform);
                // MathF.Cos wants radians, whereas Euler.ToQuaternion takes degrees.
                float tilt = CardTiltDegrees * MathF.PI / 180f;
                // Lanes 0, 1 and 2 land at x -1.4, 0 and 1.4. Half the card's height times cos 60
                // is 0.325, so a centre at 0.345 leaves the lower edge 0.02 above the road.
                card.Transform.LocalPosition = new Vector3((lane - 1) * LaneX, CardSize.Y * 0.5f * MathF.Cos(tilt) + 0.02f, 0f);
                card.Transform.LocalRotation = Euler.ToQuaternion(CardTiltDegrees, 0f, 0f);
                var sr = card.AddComponent<SpriteRenderer>();
                sr.Sprite = faces[(int)face];
                sr.Size = CardSize;
                var collider = card.AddComponent<BoxCollider>();
                collider.IsTrigger = true;
                collider.Size = new Vector3(CardSize.X, CardSize.Y, 0.3f);
                card.AddComponent<CardOnTrack>();
            }
        }
        return z;
    }

    /// <summary>Gems between some rows, off the middle lane so they tempt the hand sideways.</summary>
    private static void BuildGems(World world)
    {
        // Takes every second gap and stops before the last row, which has no row after it: 14 rows
        // give 7 gems.
        for (int r = 0; r < Rows.Length - 1; r += 2)
        {
            // Cycles through the lanes: the first gem is left, the second in the middle, the third
            // right, the fourth left again.
            float x = (r / 2 % 3 - 1) * LaneX;
            var gem = world.CreateObject($"Gem {r / 2 + 1}");
            gem.Tag = "CardRowTrigger"; // the hand passes through it
            // Halfway to the next row; the first gem lies at 12.75, between rows at 10 and 15.5.
            gem.Transform.LocalPosition = new Vector3(x, 0.45f, RowZ(r) + RowSpacing / 2f);
            var sr = gem.AddComponent<SpriteRenderer>();
            sr.Sprite = world.Sprites.Get("reward_gem");
            sr.Size = new Vector2(0.5f, 0.5f);
            sr.SortingOrder = 1;
            var collider = gem.AddComponent<SphereCollider>();
            collider.IsTrigger = true;
            collider.Radius = 0.3f;
            gem.AddComponent<TrackGem>();
            gem.AddComponent<Hider>();
        }
    }

    private static void BuildFinish(World world)
    {
        var line = world.CreateObject("FinishLine");
        line.Transform.LocalPosition = new Vector3(0f, 0f, FinishZ);
        var volume = line.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0f, 0.5f, 0f);
        // Reaches 2 units past the road on either side, so a hand at the steering limit still
        // crosses it.
        volume.Size = new Vector3(TrackHalfWidth * 2f + 4f, 2f, 0.4f);

        const int squares = 8;
        // Eight squares share the 4.6 width, 0.575 each; the two rows meet exactly on the line.
        float w = TrackHalfWidth * 2f / squares;
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < squares; i++)
            {
                var sq = world.CreateObject("Checker", line.Transform);
                // Raised by 0.01 to keep the squares from flickering against the road.
                sq.Transform.LocalPosition = new Vector3(-TrackHalfWidth + w * (i + 0.5f), 0.01f, (row - 0.5f) * w);
                sq.Transform.LocalScale = new Vector3(w, 1f, w);
                var m = sq.AddComponent<MeshRenderer>();
                m.Shape = MeshShape.Plane;
                // Adding the row shifts the pattern by one, so dark and white alternate in both
                // directions.
                m.Color = (i + row) % 2 == 0 ? new Color(0.1f, 0.1f, 0.12f) : Color.White;
            }
        for (int side = -1; side <= 1; side += 2)
        {
            var post = world.CreateObject("FinishPost", line.Transform);
            // Just outside the road; centred at 0.8 and 1.6 high, the post stands on the ground
            // plane of the line.
            post.Transform.LocalPosition = new Vector3(side * (TrackHalfWidth + 0.1f), 0.8f, 0f);
            post.Transform.LocalScale = new Vector3(0.08f, 1.6f, 0.08f);
            post.AddComponent<MeshRenderer>().Color = new Color(0.98f, 0.78f, 0.2f);
        }
        var bar = world.CreateObject("FinishBanner", line.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        // 4.9 wide, enough to cover the outer faces of both posts at 2.44.
        bar.Transform.LocalScale = new Vector3(TrackHalfWidth * 2f + 0.3f, 0.16f, 0.08f);
        bar.AddComponent<MeshRenderer>().Color = new Color(0.98f, 0.78f, 0.2f);
    }
}
