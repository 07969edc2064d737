// Diffuse with a solid rim: back faces pushed out along the normals by _Outline, drawn in _OutlineColor.
uniform mat4 _ModelViewProjection;
uniform vec4 _OutlineColor;
uniform float _Outline;

#pass cull=front
#vertex
in vec3 vertexPosition;
in vec3 vertexNormal;

void main()
{
    gl_Position = _ModelViewProjection * vec4(vertexPosition + normalize(vertexNormal) * _Outline, 1.0);
}

#fragment
out vec4 fragColor;

void main()
{
    fragColor = _OutlineColor;
}

#usepass Diffuse
