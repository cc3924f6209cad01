/*
 * Checks SendMessage, which calls a method by name on the components of an object. Two components
 * with methods of the same names record what reaches them, so a test can see who was called and
 * with which value.
 */
using Furrow.Engine.Core;

namespace Furrow.Engine.Tests.Core;

public class MessageTests
{
    private sealed class Receiver : Component
    {
        public List<string> Got = new();
        /// <summary>
        /// Private on purpose of the test: the message must find it all the same.
        /// </summary>
        private void GameOverMessage(int id) => Got.Add($"int:{id}");
        public void Hello() => Got.Add("hello");
    }

    private sealed class Other : Component
    {
        public List<string> Got = new();
        public void GameOverMessage(int id) => Got.Add($"other:{id}");
        public void Hello() => Got.Add("other hello");
    }

    [Fact]
    public void A_message_reaches_every_component_of_the_object_that_has_the_method_synchronously()
    {
        Receiver? r = null; Other? o = null;
        var w = new TestWorld(rt => { var obj = rt.CreateObject("Main Camera"); r = obj.AddComponent<Receiver>(); o = obj.AddComponent<Other>(); obj.AddComponent<Recorder>(); });
        w.Frames(1);
        var cam = w.Rt.Scenes.Find("Main Camera")!;
        cam.SendMessage("GameOverMessage", 3);
        // Read straight after the send with no frame in between, so delivery has to happen inside
        // SendMessage.
        Assert.Equal(["int:3"], r!.Got);
        Assert.Equal(["other:3"], o!.Got);
        cam.SendMessage("Hello");
        Assert.Equal(["int:3", "hello"], r.Got);
        cam.SendMessage("Hello", 5); // a parameterless method takes a message with a value too
        Assert.Equal(["int:3", "hello", "hello"], r.Got);
        // No receiver has this method; the test passes if the call simply returns without
        // throwing.
        cam.SendMessage("Missing", 1);
    }

    [Fact]
    public void A_disabled_component_still_receives_messages()
    {
        Receiver? r = null;
        // Disabled before its first frame, so it has never been enabled when the message arrives.
        var w = new TestWorld(rt => { r = rt.CreateObject("x").AddComponent<Receiver>(); r.Enabled = false; });
        w.Frames(1);
        r!.SceneObject.SendMessage("GameOverMessage", 1);
        Assert.Equal(["int:1"], r.Got);
    }
}
