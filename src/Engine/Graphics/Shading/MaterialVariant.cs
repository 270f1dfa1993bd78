namespace Engine.Graphics;

/// <summary>What all materials of one shader with the same keywords and filled texture slots have in common.</summary>
internal sealed class MaterialVariant
{
    private static int _lastId;

    /// <param name="pragmas">Each with the number of its pass, or -1 when it holds for all.</param>
    public MaterialVariant(Shader shader, string[] defines, List<(int Pass, string[] Words)> pragmas)
    {
        (Shader, Defines) = (shader, defines);
        ShadowPass = shader.FindPass(Shader.ShadowCasterPass);
        IsSolid = ShadowPass >= 0 && !defines.Contains(Keywords.AlphaTest);
        States = [.. shader.Passes.Select(_ => PassState.Opaque)];
        foreach (var (pass, words) in pragmas)
        {
            if (words is [_, _, "if", var keyword] && !defines.Contains(keyword))
            {
                continue;
            }

            if (words[0] == "queue")
            {
                Queue = int.Parse(words[1]);
                continue;
            }

            for (var i = 0; i < States.Length; i++)
            {
                States[i] = pass < 0 || pass == i ? States[i].With(words[0], words[1]) : States[i];
            }
        }
    }

    /// <summary>A small number by which draws are sorted.</summary>
    public int Id { get; } = Interlocked.Increment(ref _lastId);

    public Shader Shader { get; }

    public string[] Defines { get; }

    public PassState[] States { get; }

    public int Queue { get; } = RenderQueue.Opaque;

    /// <summary>The pass that casts shadows, or -1.</summary>
    public int ShadowPass { get; }

    /// <summary>Whether it casts the shadow of its bare triangles, so that any shader will do for its depth.</summary>
    public bool IsSolid { get; }
}
