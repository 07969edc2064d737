// One flat colour with alpha; line renderers draw with it.
uniform mat4 _ModelViewProjection;
uniform vec4 _Color;

#pass cull=off blend=alpha
#vertex
in vec3 vertexPosition;

void main()
{
    gl_Position = _ModelViewProjection * vec4(vertexPosition, 1.0);
}

#fragment
out vec4 fragColor;

void main()
{
    fragColor = _Color;
}
