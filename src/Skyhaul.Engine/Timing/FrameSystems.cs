namespace Skyhaul.Engine.Timing;

/// <summary>The physics world, stepped by the frame loop in whole fixed steps.</summary>
public interface IPhysicsSimulation
{
    void Step(float deltaSeconds);

    /// <summary>Trigger and collision callbacks of the step just taken.</summary>
    void DispatchEvents();

    /// <summary>Once a frame after its steps: <paramref name="stepFraction"/> of the next step has already passed.</summary>
    void Interpolate(float stepFraction);
}

/// <summary>A pass of the frame's late stage (animation and IK, cameras, visibility).</summary>
public interface IFramePass
{
    void Run();
}

/// <summary>Draws the frame; only a windowed host has one.</summary>
public interface IFrameRenderer
{
    void Draw();
}
