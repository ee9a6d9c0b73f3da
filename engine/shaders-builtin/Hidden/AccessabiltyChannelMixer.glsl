//! property _MainTex     texture white
//! property _R           vector  1 0 0 0
//! property _G           vector  0 1 0 0
//! property _B           vector  0 0 1 0
//! keywords              (none)
//! blend                 opaque
//! lit                   false
//! vertex                default
in vec2 uv;
out vec4 outColor;
uniform sampler2D _MainTex;
uniform vec4 _R;
uniform vec4 _G;
uniform vec4 _B;
void main() {
    vec4 c = texture(_MainTex, uv);
    outColor = vec4(dot(c.rgb, _R.rgb), dot(c.rgb, _G.rgb), dot(c.rgb, _B.rgb), c.a);
}
