/*
 * Gives game code static access to the input of the current engine's frame. Each member looks up
 * the engine's InputState on every call and forwards to it, so nothing is stored here and values
 * change when that state begins its next frame.
 */
namespace Melodune.Platform;

public static class Input
{
    private static InputState I => Engine.Current.Input;

    public static int touchCount => I.touchCount;
    /// <summary>
    /// Throws unless index lies from 0 to touchCount - 1.
    /// </summary>
    public static Touch GetTouch(int index) => I.touches[index];
    public static IReadOnlyList<Touch> touches => I.touches;
    /// <summary>Paths of the files dropped on the window this frame.</summary>
    public static IReadOnlyList<string> droppedFiles => I.droppedThisFrame;
    public static Vector2 mousePosition => I.mousePosition;
    public static Vector2 mouseScrollDelta => I.mouseScrollDelta;
    /// <summary>
    /// Button 0 is the one button tracked; other numbers give false.
    /// </summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && I.mousePressedThisFrame;
    public static bool GetMouseButtonUp(int button) => button == 0 && I.mouseReleasedThisFrame;
    public static bool GetMouseButton(int button) => button == 0 && I.mouseHeld;
    public static bool GetKey(KeyCode k) => I.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => I.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => I.GetKeyUp(k);
    /// <summary>When the key went down this frame, on the unscaled clock (<see cref="Time.unscaledTimeAsDouble"/>).</summary>
    public static double GetKeyDownTime(KeyCode k) => I.GetKeyDownTime(k);
    /// <summary>
    /// Falls back to the frame's time when the key did not go up, so check GetKeyUp first.
    /// </summary>
    public static double GetKeyUpTime(KeyCode k) => I.GetKeyUpTime(k);
    public static float GetAxis(string name) => I.GetAxis(name);
    public static bool GetButtonDown(string name) => I.GetButtonDown(name);
    public static bool GetButton(string name) => I.GetButton(name);
}
