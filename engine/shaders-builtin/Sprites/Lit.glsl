//! property _MainTex     texture white
//! property _MainTex_ST  vector  1 1 0 0
//! property _Color       color   1 1 1 1
//! keywords              (none)
//! blend                 alpha
//! lit                   true
//! vertex                default
in vec2 uv;
in vec4 tint;
in vec2 screenUv;
out vec4 outColor;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;
void main() {
    vec4 c = texture(_MainTex, uv * _MainTex_ST.xy + _MainTex_ST.zw) * tint * _Color;
    // The light texture holds the summed light colour of the camera's 2D lights at this screen point.
    vec3 light = texture(uLightTex, screenUv).rgb;
    outColor = vec4(c.rgb * light, c.a);
}
