// The main texture as it is, without lighting.
uniform mat4 _ModelViewProjection;
uniform sampler2D _MainTex;

#pass cull=back
#vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
out vec2 uv;

void main()
{
    uv = vertexTexCoord;
    gl_Position = _ModelViewProjection * vec4(vertexPosition, 1.0);
}

#fragment
in vec2 uv;
out vec4 fragColor;

void main()
{
    fragColor = texture(_MainTex, uv);
}
