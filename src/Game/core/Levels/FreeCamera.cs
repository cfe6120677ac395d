using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Mathematics;

namespace Wobble.Game.Core.Levels;

/// <summary>
/// The level view's camera, moved by hand: W/S along the view, A/D sideways, Q/E down and up, Shift
/// for speed; dragging with the mouse or the arrow keys turn it. Counts real time, not game time.
/// </summary>
[RunsWhileEditing]
public sealed class FreeCamera : Component
{
    /// <summary>Metres per second; three times as fast with Shift.</summary>
    public float moveSpeed = 4f;

    /// <summary>Degrees per second with the arrow keys.</summary>
    public float turnSpeed = 80f;

    /// <summary>Degrees per pixel dragged.</summary>
    public float dragSensitivity = 0.25f;

    /// <summary>Turn about the vertical, degrees (0 looks along +z, down the course; more turns left).</summary>
    public float yaw;

    /// <summary>Tilt, degrees; positive looks down.</summary>
    public float pitch = 20f;

    /// <summary>Whether dragging the pointer turns the camera; the editor drags entries and turns it only off them.</summary>
    public bool turnByPointer = true;

    private Vector2 _lastPointer;
    private bool _dragging;

    /// <summary>Puts the camera behind and above <paramref name="spawn"/>, looking down the course.</summary>
    public void LookAtStart(Vector3 spawn)
    {
        Node.Position = spawn + new Vector3(0f, 3.5f, -5f);
        yaw = 0f;
        pitch = 22f;
        Apply();
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        var dt = Runtime.Time.UnscaledDeltaTime;
        // The view looks along +z with +y up, so the screen's right is world −x: turning right lowers the yaw.
        var turn = Axis(input, Key.Left, Key.Right);
        var tilt = Axis(input, Key.Down, Key.Up);
        yaw += turn * turnSpeed * dt;
        pitch += tilt * turnSpeed * dt;
        var pointer = input.PointerPosition;
        if (input.PointerHeld && turnByPointer)
        {
            if (_dragging)
            {
                var delta = pointer - _lastPointer;
                yaw -= delta.X * dragSensitivity;
                pitch += delta.Y * dragSensitivity;
            }
            _dragging = true;
        }
        else
        {
            _dragging = false;
        }
        _lastPointer = pointer;
        pitch = Math.Clamp(pitch, -89f, 89f);
        Apply();

        var forward = Vector3.Transform(Vector3.UnitZ, Node.Rotation);
        var right = Vector3.Transform(-Vector3.UnitX, Node.Rotation);
        var move = forward * Axis(input, Key.W, Key.S) + right * Axis(input, Key.D, Key.A) + Vector3.UnitY * Axis(input, Key.E, Key.Q);
        // Ctrl+S, Ctrl+D and the like are shortcuts, not moves.
        var control = input.IsHeld(Key.LeftControl) || input.IsHeld(Key.RightControl);
        if (move != Vector3.Zero && !control)
        {
            var speed = moveSpeed * (input.IsHeld(Key.LeftShift) ? 3f : 1f);
            Node.Position += Vector3.Normalize(move) * speed * dt;
        }
    }

    private void Apply() => Node.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * Rotations.DegToRad, pitch * Rotations.DegToRad, 0f);

    private static float Axis(InputState input, Key positive, Key negative) =>
        (input.IsHeld(positive) ? 1f : 0f) - (input.IsHeld(negative) ? 1f : 0f);
}
