namespace ZVCore.Extensions
{
    /// <summary>Overlap tests for placing objects among already placed ones.</summary>
    public static class CollisionHelper
    {
        /// <summary>
        /// True when the target's collider penetrates the collider of any listed object closer than
        /// <paramref name="distance"/>; a target without a collider always counts as intersecting.
        /// </summary>
        public static bool DoesIntersectWithOtherSpawnedObjects(SceneObject target, List<SceneObject> objectsToCheck, float distance)
        {
            var own = target.GetComponent<Collider>();
            if (own is null) return true;
            var tt = target.transform;
            float limit = distance * distance;
            for (int i = 0; i < objectsToCheck.Count; i++)
            {
                var other = objectsToCheck[i];
                if (!EngineObject.Exists(other) || other == target) continue;
                var ot = other.transform;
                if (!(Vector3.DistanceSquared(tt.position, ot.position) < limit)) continue;
                var col = other.GetComponent<Collider>();
                if (col is null) continue;
                if (col is MeshCollider mesh && !mesh.convex)
                {
                    Log.Warning("Overlapping will happen. " + other.name + " needs a convex mesh collider");
                    continue;
                }
                if (Physics.ComputePenetration(own, tt.position, tt.rotation, col, ot.position, ot.rotation, out _, out _)) return true;
            }
            return false;
        }
    }
}
