
namespace Trailbook.Scripting;

/// <summary>"type &lt;text&gt;": the text typed on the keyboard in one frame, as a visitor types into the field that has the keyboard.</summary>
public sealed class TextCommands : IScriptCommandSet
{
    public IScriptStep? Create(ScriptCommand command) => command.Name switch
    {
        "type" => command.Rest.Length == 0
            ? throw new ScriptFailure("type needs the text to type")
            : new DelegateStep((c, frame) =>
            {
                if (frame == 0)
                {
                    c.World.Input.TypeText(command.Rest);
                }
                return frame > 0;
            }),
        _ => null,
    };
}
