/*
 * Builds a four-wheeled car from engine components and lets the wheel tests drive it and read its
 * speed. Build makes the body, its box and the wheels as child objects; Drive then writes torque,
 * brake and steering to the wheel colliders. The order of the wheel array is what tells front from
 * rear.
 */
using System.Numerics;
using Skyhaul.Engine.Physics;

namespace Skyhaul.Engine.Tests.Physics;

/// <summary>A plain 1500 kg car: one box body and four wheels (front left, front right, rear left, rear right).</summary>
internal sealed record TestCar(PhysicsBody Body, WheelCollider[] Wheels)
{
    public const float WheelRadius = 0.35f;
    public const float Travel = 0.3f;

    public Engine.Scene.SceneObject Object => Body.Object;
    /// <summary>
    /// Front and Rear depend on the order of places in Build: indices 0 and 1 sit at z = 1.35, 2
    /// and 3 at z = -1.35.
    /// </summary>
    public IEnumerable<WheelCollider> Front => Wheels.Take(2);
    public IEnumerable<WheelCollider> Rear => Wheels.Skip(2);

    public static TestCar Build(Runtime runtime, Vector3 position, float motorTorque = 0f, string name = "car")
    {
        var car = runtime.CreateObject(name);
        car.Transform.Position = position;
        var body = car.AddComponent<PhysicsBody>(b =>
        {
            b.Mass = 1500f;
            b.Drag = 0.05f;
            b.AngularDrag = 0.05f;
        });
        car.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0, 0.3f, 0);
            c.Size = new Vector3(1.8f, 0.8f, 4.2f);
        });
        body.CenterOfMass = new Vector3(0, 0.1f, 0);
        var wheels = new WheelCollider[4];
        Vector3[] places = [new(-0.85f, 0, 1.35f), new(0.85f, 0, 1.35f), new(-0.85f, 0, -1.35f), new(0.85f, 0, -1.35f)];
        for (var i = 0; i < 4; i++)
        {
            var wheel = runtime.CreateObject($"{name}-wheel{i}", car);
            wheel.Transform.LocalPosition = places[i];
            var rear = i >= 2;
            wheels[i] = wheel.AddComponent<WheelCollider>(w =>
            {
                w.Radius = WheelRadius;
                w.SuspensionDistance = Travel;
                w.MotorTorque = rear ? motorTorque : 0f;
            });
        }
        return new TestCar(body, wheels);
    }

    public float Speed => Body.Velocity.Length();

    /// <summary>
    /// Signed, unlike Speed: rolling backwards gives a negative value, and sideways sliding adds
    /// nothing.
    /// </summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Object.Transform.Forward);

    /// <summary>
    /// Each call sets torque, brake and steering together, so an argument left out releases the
    /// brakes or straightens the front wheels.
    /// </summary>
    public void Drive(float rearTorque, float brakeTorque = 0f, float steer = 0f)
    {
        foreach (var wheel in Rear)
            wheel.MotorTorque = rearTorque;
        foreach (var wheel in Wheels)
            wheel.BrakeTorque = brakeTorque;
        foreach (var wheel in Front)
            wheel.SteerAngle = steer;
    }
}
