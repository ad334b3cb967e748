/*
 * Sets up a tagged main camera and one soft-shadowed, slightly warm sun from the caller's numbers,
 * and returns the camera for further changes.
 */
namespace Chiselwork.Game.Content;

/// <summary>The camera and sun every showcase scene stands on.</summary>
internal static class ShowcaseStage
{
    public static Camera Build(float fieldOfView, Color background, Vector3 cameraAt, Vector3 lookAt, Vector3 sunEuler)
    {
        var camObj = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = fieldOfView;
        cam.backgroundColor = background;
        camObj.transform.position = cameraAt;
        // The position must be set first, because the aim is worked out from where the camera
        // stands at this moment.
        camObj.transform.LookAt(lookAt);

        var sunObj = new SceneObject("Sun");
        var sun = sunObj.AddComponent<Light>();
        sun.shadows = LightShadows.Soft;
        sun.intensity = 1f;
        sun.color = new Color(1f, 0.97f, 0.9f);
        sunObj.transform.rotation = Rotation.Euler(sunEuler);
        return cam;
    }
}
