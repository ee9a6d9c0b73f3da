//! property _MainTex                texture white
//! property _Color                  color   1 1 1 0.7
//! property _ObjectScreenPositionX  float   0.5
//! property _ObjectScreenPositionY  float   0.5
//! keywords                         (none)
//! blend                            alpha
//! lit                              false
//! vertex                           default
// A glint over a sprite's shape that slides across it as the object moves over the screen: the band's place follows
// the object's viewport position, so panes and polished metal catch the light as the camera passes.
in vec2 uv;
in vec4 tint;
out vec4 outColor;
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform float _ObjectScreenPositionX;
uniform float _ObjectScreenPositionY;
void main() {
    vec4 base = texture(_MainTex, uv) * tint;
    float band = uv.x + uv.y * 0.6 - (1.6 - 2.2 * _ObjectScreenPositionX) - 0.3 * (_ObjectScreenPositionY - 0.5);
    float glint = smoothstep(0.12, 0.0, abs(band)) + 0.5 * smoothstep(0.05, 0.0, abs(band - 0.22));
    outColor = vec4(_Color.rgb * tint.rgb, clamp(glint, 0.0, 1.0) * _Color.a * base.a);
}
