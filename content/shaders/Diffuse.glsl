// Lambert lighting from the main directional light plus ambient, tinted by _Color.
uniform mat4 _ModelViewProjection;
uniform mat4 _ObjectToWorld;
uniform mat4 _NormalMatrix;
uniform vec3 _LightDirection;
uniform vec4 _LightColor;
uniform vec4 _AmbientColor;
uniform vec4 _Color;
uniform sampler2D _MainTex;

#pass cull=back
#vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
out vec2 uv;
out vec3 normal;

void main()
{
    uv = vertexTexCoord;
    normal = mat3(_NormalMatrix) * vertexNormal;
    gl_Position = _ModelViewProjection * vec4(vertexPosition, 1.0);
}

#fragment
in vec2 uv;
in vec3 normal;
out vec4 fragColor;

void main()
{
    vec4 albedo = texture(_MainTex, uv) * _Color;
    float lambert = max(dot(normalize(normal), -_LightDirection), 0.0);
    fragColor = vec4(albedo.rgb * (_AmbientColor.rgb + _LightColor.rgb * lambert), albedo.a);
}
