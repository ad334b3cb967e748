using Jitter2;

namespace Chiselwork.Engine;

// Told about each simulation step, right around the solver call: benchmarks and diagnostics use it
// to see the rigid-body world exactly as it is stepped. Nothing in play sets one.
internal interface IStepObserver
{
    void BeforeStep(World world, float dt, bool multiThread);
    void AfterStep(World world);
}
