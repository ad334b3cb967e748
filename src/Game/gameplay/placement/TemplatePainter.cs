/*
 * Holds the brush's settings as public fields with default values and has no methods. Nothing here
 * checks ranges or keeps the lists in step with one another, so whatever reads or edits these
 * fields has to do that itself.
 */
namespace ZVCore.Extensions
{
    /// <summary>Settings of the scene-editing brush that paints templates onto surfaces; it does nothing at run time.</summary>
    public class TemplatePainter : Behaviour
    {
        /// <summary>
        /// The explicit numbers in these enums keep each member's value fixed when members are
        /// reordered.
        /// </summary>
        public enum HandleType { CIRCLE = 0, CUBE = 1, SPHERE = 2 }
        public enum SpawnOrigin { CENTRE = 0, BOTTOM = 1 }
        public enum RotationDirection { UP = 0, DOWN = 1, FORWARD = 2, BACKWARD = 3, RIGHT = 4, LEFT = 5 }

        public List<SceneObject> templatesToSpawn = new List<SceneObject>();
        public List<float> randomWeights = new List<float>();
        public Transform? spawnParent;
        /// <summary>
        /// ~0 sets all 32 bits, so by default no layer is left out of the mask.
        /// </summary>
        public int mask = ~0;
        /// <summary>
        /// A separate mask from the one above, also starting with all bits set; narrowing one
        /// leaves the other unchanged.
        /// </summary>
        public int layersToCheckContact = ~0;
        public bool snapYToSurface;
        public float spawnTime = 0.1f;
        public int maxSpawnAttempts = 10;
        public bool allowOverlap;
        public bool rotateAlignToSurface;
        public bool noContact;
        public Vector3 spawnOffset;
        public Color handleColour = new Color(1f, 0f, 0f, 1f);
        public HandleType handleType = HandleType.CIRCLE;
        public SpawnOrigin spawnOrigin = SpawnOrigin.CENTRE;
        public RotationDirection rotationDirection = RotationDirection.UP;
        public bool spawnOnEdge;
        public bool physicsOptions;
        public bool contactOptions;
        public bool editorOptions = true;
        public bool spawnOptions = true;
        public bool rotationOptions;
        public bool info;
        public int maxIterations = 50;
        public float size = 1f;
        public float sizeIncrease = 0.1f;
        public int density = 1;
        /// <summary>
        /// A whole number, unlike size and sizeIncrease, so it cannot hold a fractional step.
        /// </summary>
        public bool randomRotEnabled;
        public bool randomRotEnabledX;
        public bool randomRotEnabledY;
        public bool randomRotEnabledZ;
        /// <summary>
        /// The three vectors start at zero, and changing one does not touch its axis switch above.
        /// </summary>
        public Vector2 randomRotationX;
        public Vector2 randomRotationY;
        public Vector2 randomRotationZ;
        public List<SceneObject> spawnedChildren = new List<SceneObject>();
    }
}
