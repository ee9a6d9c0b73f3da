//! property _MainTex     texture white
//! property _LightColor  color   1 1 1 1
//! keywords              (none)
//! blend                 additive
//! lit                   false
//! vertex                default
in vec2 uv;
out vec4 outColor;
uniform sampler2D _MainTex;
uniform vec4 _LightColor;

void main() {
    vec4 c = texture(_MainTex, uv);
    outColor = vec4(_LightColor.rgb * c.rgb * c.a, 1.0);
}
