// Lays the camera image of a page flat: each point of the mapping quad samples the video texture where
// the AR view camera sees it. _MATRIX_MVP is that camera's full transform of the quad; the divide by w
// happens per fragment, so the mapping stays perspective-correct across the page. The screen shows
// _ScreenOnVideoSize of the texture from _ScreenBackgroundOffset on; the video texture holds the camera
// image upright from its bottom-left corner (orientation 0), or turned for a phone's sensor (1, 10, 11).
uniform mat4 _ModelViewProjection;
uniform mat4 _MATRIX_MVP;
uniform sampler2D _MainTex;
uniform float _ScreenEdgeX;
uniform float _ScreenEdgeY;
uniform float _ScreenOnVideoSizeX;
uniform float _ScreenOnVideoSizeY;
uniform float _ScreenBackgroundOffsetX;
uniform float _ScreenBackgroundOffsetY;
uniform int _orientation;
uniform int _frontCamera;

#pass cull=off
#vertex
in vec3 vertexPosition;
out vec4 seen;

void main()
{
    seen = _MATRIX_MVP * vec4(vertexPosition, 1.0);
    gl_Position = _ModelViewProjection * vec4(vertexPosition, 1.0);
}

#fragment
in vec4 seen;
out vec4 fragColor;

void main()
{
    vec2 screen = seen.xy / seen.w * 0.5 + 0.5;
    if (_frontCamera == 1)
    {
        screen.x = 1.0 - screen.x;
    }
    vec2 turned = screen;
    if (_orientation == 1)
    {
        turned = vec2(1.0 - screen.x, 1.0 - screen.y);
    }
    else if (_orientation == 10)
    {
        turned = vec2(1.0 - screen.y, screen.x);
    }
    else if (_orientation == 11)
    {
        turned = vec2(screen.y, 1.0 - screen.x);
    }
    vec2 uv = vec2(_ScreenBackgroundOffsetX, _ScreenBackgroundOffsetY) + turned * vec2(_ScreenOnVideoSizeX, _ScreenOnVideoSizeY);
    fragColor = vec4(texture(_MainTex, uv).rgb, 1.0);
}
