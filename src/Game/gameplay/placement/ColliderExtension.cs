namespace ZVCore.Extensions
{
    /// <summary>Random points inside colliders and boxes.</summary>
    public static class ColliderExtension
    {
        /// <summary>A uniform point inside the sphere collider, scaled by its object's x scale.</summary>
        public static Vector3 RandomPointInSphere(SphereCollider col) =>
            col.transform.position + GameRandom.InsideUnitSphere * (col.radius * col.transform.localScale.X);

        /// <summary>A uniform point inside the box, drawn in the order x, y, z.</summary>
        public static Vector3 RandomPointInBounds(Bounds bounds)
        {
            var min = bounds.min; var max = bounds.max;
            float x = GameRandom.Range(min.X, max.X);
            float y = GameRandom.Range(min.Y, max.Y);
            float z = GameRandom.Range(min.Z, max.Z);
            return new Vector3(x, y, z);
        }
    }
}
