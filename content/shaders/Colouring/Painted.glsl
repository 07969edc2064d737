// A model wearing a visitor's colours: the main texture under soft light that treats both sides of
// a part alike (thin parts have a face each way), so the colours stay close to the ones on the page.
// _MainTex_ST (scale xy, offset zw) picks the part of the texture a model part wears.
uniform mat4 _ModelViewProjection;
uniform mat4 _NormalMatrix;
uniform vec3 _LightDirection;
uniform vec4 _LightColor;
uniform vec4 _AmbientColor;
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;

#pass cull=back
#vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
out vec2 uv;
out vec3 normal;

void main()
{
    uv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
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
    float facing = abs(dot(normalize(normal), -_LightDirection));
    vec3 light = _AmbientColor.rgb + _LightColor.rgb * (0.35 + 0.65 * facing);
    fragColor = vec4(albedo.rgb * min(light, vec3(1.0)), albedo.a);
}
